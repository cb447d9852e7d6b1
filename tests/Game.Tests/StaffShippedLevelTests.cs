using System.Globalization;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>Staff and upgrades on the level the game ships, bought the way a player buys them: money from the N
/// key, a step onto the upgrade spot, clicks on the panel's buttons (a 1280×720 screen).</summary>
public class StaffShippedLevelTests
{
    private const string Panel = "/UI/UpgradePanel";
    // Script events, timed from the moment the script is given.
    private const string Money = "0.1|\"key\": \"N\"";
    private const string Spot = "0.2|\"teleport\": \"/UpgradeSpot\"";
    private const string Close = "1.6|\"click\": [946, 134]";
    private const string HireHelper = "1.0|\"click\": [835, 250]";
    private const string Cashier = "1.0|\"click\": [835, 508]";
    private const string UpgradesTab = "0.8|\"click\": [790, 168]";
    private const string CarryCapacity = "1.0|\"click\": [835, 250]";

    /// <summary>Plays <paramref name="events"/> ("delay|fields") from now on for <paramref name="seconds"/>.</summary>
    private static void Play(GameHost host, float seconds, params string[] events)
    {
        var now = host.Scene.Clock.TimeAsDouble;
        var lines = events.Select(e =>
        {
            var bar = e.IndexOf('|', StringComparison.Ordinal);
            var t = now + double.Parse(e[..bar], CultureInfo.InvariantCulture);
            return string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {t:0.###}, {e[(bar + 1)..]}}}");
        });
        ShippedLevel.Play(host, seconds, lines.ToArray());
    }

    private static string Text(GameHost host, string path) => host.Scene.Find(Panel + "/" + path)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void AHelperBoughtOnThePanelRestocksAnEmptiedStallWithoutThePlayer()
    {
        var host = ShippedLevel.Start(dev: true);
        host.Run(0.5f);
        ShippedLevel.Open(host, "/Hall/Stalls/Stall1", "/Hall/Stalls/Stall2");
        host.Run(0.5f);
        var stall = host.Scene.Find("/Hall/Stalls/Stall1")!.GetComponent<Stall>()!;
        while (!stall.IsEmpty)
        {
            stall.DisableNextItem();
        }
        var added = 0;
        stall.OnItemsAdd.Subscribe(() => added++);
        var wallet = host.Scene.Container.Resolve<Wallet>();
        var before = wallet.Value;

        Play(host, 2f, Money, Spot, HireHelper, Close);

        var manager = host.Scene.FindComponent<EmployeeManager>()!;
        Assert.Single(manager.Employees);
        Assert.Equal("300", Text(host, "StaffPage/HireHelper/Buy/Price"));
        Assert.Equal("1/3  Helper 1 → 2", Text(host, "StaffPage/HireHelper/Level"));
        Assert.Equal(before + 400 - 150, wallet.Value);
        Assert.False(host.Scene.FindComponent<UpgradePanel>()!.IsOpen);
        Assert.True(host.Scene.FindComponent<ItemStack>()!.IsEmpty);

        host.Run(45f);

        // The player stood on the upgrade spot with empty hands all along: every item that came was the helper's.
        Assert.True(added >= 2, $"{added} items added");
        Assert.True(host.Scene.Find("/PlayerStack")!.GetComponent<ItemStack>()!.IsEmpty);
        Assert.Equal(0, host.Scene.FaultCount);
        Assert.Empty(ShippedLevel.Errors(host));
    }

    [Fact]
    public void WithTheCashierBoughtVisitorsPayWithoutThePlayerAtTheDesk()
    {
        var host = ShippedLevel.Start(dev: true);
        var desk = host.Scene.FindComponent<CashBox>()!;
        host.Run(0.5f);
        ShippedLevel.Open(host, "/Hall/Stalls/Stall1", "/Hall/Stalls/Stall2");
        host.Run(40f);
        // Nobody served the desk: the visitors who came wait at it, nothing is paid.
        Assert.Equal(0, desk.MoneySpot.IndexFilled);

        Play(host, 2f, Money, Spot, Cashier, Close);
        Assert.True(desk.IsCasierBought);
        Assert.True(host.Scene.Find("/CashBox/Cashier")!.ActiveSelf);
        Assert.True(host.Scene.Find(Panel + "/StaffPage/Cashier/Max")!.ActiveSelf);

        host.Run(15f);
        Assert.True(desk.MoneySpot.IndexFilled >= 2, $"{desk.MoneySpot.IndexFilled} coins paid");
        Assert.Empty(ShippedLevel.Errors(host));
    }

    [Fact]
    public void ACarryCapacityUpgradeLetsThePlayerCarryOneMoreBox()
    {
        var host = ShippedLevel.Start(dev: true);
        // A first start keeps the storage hidden until the guide shows it.
        ShippedLevel.RevealStorage(host);
        host.Run(0.5f);
        var stack = host.Scene.Find("/PlayerStack")!.GetComponent<ItemStack>()!;
        var charger = host.Scene.FindComponent<ItemCharger>()!;
        Assert.Equal(3, charger.Capacity);

        Play(host, 2f, Money, Spot, UpgradesTab, CarryCapacity, Close);
        Assert.Equal(4, charger.Capacity);
        Assert.Equal("100", Text(host, "UpgradePage/CarryCapacity/Buy/Price"));
        // The entry says what the next purchase gives, from the capacity the first one made.
        Assert.Equal("1/10  Carry 4 → 5", Text(host, "UpgradePage/CarryCapacity/Level"));

        Play(host, 5f, "0|\"teleport\": \"/Hall/StorageCorner/FloorMark\"");
        Assert.Equal(4, stack.CountInStack);
        Assert.Empty(ShippedLevel.Errors(host));
    }

    [Fact]
    public void OpeningThePanelWhileBoxesFlyLetsThemLandAndHoldsThePlayerWhereItStands()
    {
        var host = ShippedLevel.Start(dev: true);
        // A first start keeps the storage hidden until the guide shows it.
        ShippedLevel.RevealStorage(host);
        host.Run(0.5f);
        var stack = host.Scene.Find("/PlayerStack")!.GetComponent<ItemStack>()!;
        var pickup = host.Scene.FindComponent<PlayerTransmitterPickUp>()!;
        Play(host, 0.5f, "0|\"teleport\": \"/Hall/StorageCorner/FloorMark\"");
        Assert.True(pickup.FlightCount > 0);
        var player = host.Scene.Find("/Player")!;
        var at = player.Position;

        var panel = host.Scene.FindComponent<UpgradePanel>()!;
        panel.OnPanelOpen();
        Play(host, 3f, "0|\"joystick\": [1, 0], \"held\": true");

        Assert.Equal(0, pickup.FlightCount);
        Assert.Equal(3, stack.CountInStack);
        Assert.Equal(at, player.Position);
        panel.OnPanelClose();
        host.Run(0.5f);
        Assert.NotEqual(at, player.Position);
    }
}
