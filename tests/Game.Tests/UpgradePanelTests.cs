/*
 * Runs the shipped level in a GameHost and works its upgrade panel by direct calls, clicks and
 * scripted steps, then reads the wallet, buttons, badges and save store. The tests of the panel
 * let the host run first, so the scene has started before they set money or open the panel. Small
 * helpers find the panel, its entries, its labels and the wallet by path or from the container.
 * Tests of saving give two hosts the same store, the second standing for a restart or another
 * location. A second class feeds small hand-made levels to the loader and checks which entries it
 * refuses.
 */
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Input;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Player;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Save;

namespace Shopkeeper.Game.Tests;

/// <summary>The upgrade panel of the shipped level: its entries' prices and maxima, buying, the looks of an entry
/// that cannot be bought or is maxed, the badges, saving and replaying purchases, and the player held while open.</summary>
public class UpgradePanelTests
{
    private const string Panel = "/UI/UpgradePanel";

    /// <summary>
    /// The path is relative to the panel, such as "StaffPage/HireHelper"; a wrong one ends in a
    /// null reference here and not in a failed check later.
    /// </summary>
    private static UpgradeButtonView Entry(GameHost host, string path) =>
        host.Scene.Find(Panel + "/" + path)!.GetComponent<UpgradeButtonView>()!;

    private static UpgradePanel PanelOf(GameHost host) => host.Scene.Find(Panel)!.GetComponent<UpgradePanel>()!;

    private static Wallet WalletOf(GameHost host) => host.Scene.Container.Resolve<Wallet>();

    /// <summary>
    /// The length of a price list is also the entry's maximum: "150 300 450" means three purchases.
    /// The evenly stepped staff lines show one step more once maxed (450 + 150 = 600), while the
    /// cashier and the shopkeeper's own lines go on showing their last price.
    /// </summary>
    [Theory]
    // entry, the price of each purchase in turn, the price the label shows once all are made
    [InlineData("StaffPage/HireHelper", "150 300 450", 600)]
    [InlineData("StaffPage/HelperSpeed", "100 175 250 325 400", 475)]
    [InlineData("StaffPage/HelperLoad", "120 200 280 360", 440)]
    [InlineData("StaffPage/Cashier", "250", 250)]
    // The shopkeeper's own lines, the same in every location: the first five a step apart, then half as dear again.
    [InlineData("UpgradePage/CarryCapacity", "50 100 150 200 250 600 900 1350 2000 3000", 3000)]
    [InlineData("UpgradePage/PickUpSpeed", "40 80 120 160 200 500 750 1100 1650 2500", 2500)]
    public void EachPurchaseCostsItsPriceUntilTheMaximumThenNothingMoreCanBeBought(string path, string pricesText, int shownAtMax)
    {
        var prices = pricesText.Split(' ').Select(int.Parse).ToArray();
        var most = prices.Length;
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        var panel = PanelOf(host);
        panel.OnPanelOpen();
        // The panel opens on the staff page, so a row from the other page has to switch tabs
        // first.
        if (path.StartsWith("UpgradePage", StringComparison.Ordinal))
        {
            panel.OnUpgradeBuuttonClick();
        }
        var entry = Entry(host, path);
        var wallet = WalletOf(host);
        // Far more than the dearest row costs in all (8600 for carry capacity), so a refusal at
        // the maximum cannot come from lack of money.
        wallet.SetMoney(100_000);
        for (var n = 1; n <= most; n++)
        {
            // The wallet and ActualPrice are both read before buying, because a purchase takes the
            // money and moves the entry on to its next price.
            var before = wallet.Value;
            Assert.Equal(prices[n - 1], entry.ActualPrice);
            entry.TryBuy();
            Assert.Equal(prices[n - 1], before - wallet.Value);
            Assert.Equal(n, entry.UpgradeCount);
            // The level line says what the entry gives at this count (its texts are UpgradeTextTests' to check).
            Assert.Equal(entry.GainText, Text(host, path + "/Level"));
        }
        Assert.True(entry.IsBought);
        Assert.False(entry.IsCanBuy);
        var after = wallet.Value;
        // One purchase too many: it has to leave both the money and the count as they are, without
        // throwing.
        entry.TryBuy();
        Assert.Equal(after, wallet.Value);
        Assert.Equal(most, entry.UpgradeCount);
        // Maxed: the mark instead of the price button, the price one step on, the button locked whatever the wallet.
        entry.OnPanelOpen();
        Assert.False(host.Scene.Find(Panel + "/" + path + "/Buy")!.GetComponent<UiButton>()!.Interactable);
        Assert.True(host.Scene.Find(Panel + "/" + path + "/Max")!.ActiveSelf);
        // Hidden, but Find still returns it, which is how the button's state and the price under
        // it can be checked while the Max mark stands in its place.
        Assert.False(host.Scene.Find(Panel + "/" + path + "/Buy")!.ActiveSelf);
        Assert.Equal(shownAtMax.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(host, path + "/Buy/Price"));
        // The count is in the store under the entry's own key as soon as the purchases are made,
        // with no separate save by the test.
        Assert.Equal(most, host.Store.GetInt(entry.SaveKey));
        Assert.Empty(ShippedLevel.Errors(host));
    }

    private static string Text(GameHost host, string path) => host.Scene.Find(Panel + "/" + path)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// The two rows lie on either side of the first helper's price of 150: one coin short must
    /// change nothing, and the exact sum must buy and leave 0.
    /// </summary>
    [Theory]
    [InlineData(149, false)]
    [InlineData(150, true)]
    public void AWalletShortOfThePriceChangesNothingAndGreysTheButtonOneThatCoversItExactlyBuys(int money, bool buys)
    {
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        var wallet = WalletOf(host);
        wallet.SetMoney(money);
        PanelOf(host).OnPanelOpen();
        var entry = Entry(host, "StaffPage/HireHelper");
        var button = host.Scene.Find(Panel + "/StaffPage/HireHelper/Buy")!.GetComponent<UiButton>()!;
        var price = host.Scene.Find(Panel + "/StaffPage/HireHelper/Buy/Price")!.GetComponent<UiText>()!;
        Assert.Equal(buys, button.Interactable);
        // Compares two truths: the price is white exactly when the button can be pressed, so at
        // 149 any colour but white passes.
        Assert.Equal(buys, price.Color == Color.White);
        // Subscribed before the purchase and read right after it with no frame run between, so the
        // cue has to be raised within TryBuy itself.
        var heard = new List<long>();
        host.Scene.Container.Resolve<IGameCues>().OnUpgradeBought.Subscribe(c => heard.Add(c.Amount));

        entry.TryBuy();

        // A purchase is heard, with its price; a refused one is not.
        Assert.Equal(buys ? [150L] : [], heard);
        Assert.Equal(buys ? 0 : money, wallet.Value);
        Assert.Equal(buys ? 1 : 0, entry.UpgradeCount);
        // The helper exists as soon as TryBuy returns; hiring does not wait for a later frame.
        Assert.Equal(buys ? 1 : 0, host.Scene.FindComponent<EmployeeManager>()!.Employees.Count);
    }

    [Fact]
    public void TheButtonsLookFollowsTheWalletWhileThePanelIsOpen()
    {
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        var wallet = WalletOf(host);
        wallet.SetMoney(0);
        PanelOf(host).OnPanelOpen();
        var button = host.Scene.Find(Panel + "/StaffPage/HireHelper/Buy")!.GetComponent<UiButton>()!;
        Assert.False(button.Interactable);
        // The panel is not reopened and no frame runs before the check, so the change of money
        // alone has to light the button.
        wallet.AddMoney(150);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void TwoClicksOnTheBuyButtonInOneFrameBuyOnce()
    {
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        WalletOf(host).SetMoney(1000);
        // The steps play by their time in seconds: the teleport at 0.1 leaves 0.9 seconds for the
        // panel to open before both clicks land at 1.0. The wallet of 1000 could pay for two
        // helpers (150 + 300), so only the rule of one purchase a frame keeps the count at 1 and
        // the wallet at 850.
        ShippedLevel.Play(host, 1.5f,
            """{"t": 0.1, "teleport": "/UpgradeSpot"}""",
            """{"t": 1.0, "click": [835, 250]}""",
            """{"t": 1.0, "click": [836, 251]}""");
        Assert.True(PanelOf(host).IsOpen);
        Assert.Equal(1, Entry(host, "StaffPage/HireHelper").UpgradeCount);
        Assert.Equal(850, WalletOf(host).Value);
    }

    /// <summary>
    /// The three positions are one point of a layout 720 high: 1252 / 1.5 and 626 / 0.75 both come
    /// to about 835, the x of the middle row.
    /// </summary>
    [Theory]
    // window size; where the hire button's middle is in it
    [InlineData(1920, 1080, 1252, 375)]
    [InlineData(1280, 720, 835, 250)]
    [InlineData(960, 540, 626, 187)]
    public void ThePanelScalesWithTheWindowAndClicksFindItsButtons(int width, int height, int x, int y)
    {
        var host = ShippedLevel.Start();
        host.Devices = new TestInput { ScreenSize = new System.Numerics.Vector2(width, height) };
        host.Run(0.5f);
        WalletOf(host).SetMoney(1000);
        var button = host.Scene.Find(Panel + "/StaffPage/HireHelper/Buy")!.GetComponent<UiButton>()!;
        PanelOf(host).OnPanelOpen();
        var rect = button.ScreenRect(new System.Numerics.Vector2(width, height));
        // The button is 170 wide in a layout 720 high and scales with the window's height: 255 at
        // 1080 and 127.5 at 540.
        Assert.Equal(170f * height / 720f, rect.Z, 0.01f);

        host.Scene.Input.Click(new System.Numerics.Vector2(x, y));
        host.Run(0.1f);

        Assert.Equal(1, Entry(host, "StaffPage/HireHelper").UpgradeCount);
    }

    [Fact]
    public void SteppingOnTheSpotOpensThePanelOnTheStaffTabAndHoldsThePlayerTheCloseButtonAndEscReleaseIt()
    {
        var host = ShippedLevel.Start();
        var movement = host.Scene.FindComponent<MovementController>()!;
        var pointer = host.Scene.FindComponent<PointerManager>()!;
        host.Run(0.5f);
        // The pointer gets a target and the arrow its full size beforehand, so that finding them
        // off and shrunk later proves that the step onto the spot did it.
        pointer.SetTarget(host.Scene.Find("/UpgradeSpot")!);
        host.Scene.Find("/UpgradeSpot/Arrow")!.LocalScale = System.Numerics.Vector3.One;
        ShippedLevel.Play(host, 0.5f, """{"t": 0.1, "teleport": "/UpgradeSpot"}""");
        var panel = PanelOf(host);
        Assert.True(panel.IsOpen);
        Assert.True(panel.IsStaffPageShown);
        Assert.True(movement.IsControllerBlocked);
        // The spot switches the pointer off for good, and its own arrow shrinks away.
        Assert.False(pointer.IsTargeting);
        Assert.False(pointer.SceneObject.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, host.Scene.Find("/UpgradeSpot/Arrow")!.LocalScale);

        // Walking is held: the stick does not move the player while the panel is open.
        var player = host.Scene.Find("/Player")!;
        // Taken after the panel has opened, so the half second of held stick below is measured
        // from where the player stands on the spot.
        var at = player.Position;
        ShippedLevel.Play(host, 0.5f, """{"t": 0, "joystick": [0, -1], "held": true}""");
        Assert.Equal(at, player.Position);

        ShippedLevel.Play(host, 0.2f, """{"t": 0.05, "click": [946, 134]}""");
        Assert.False(panel.IsOpen);
        Assert.False(movement.IsControllerBlocked);

        // The close button has just shut the panel, so it is opened again by a direct call to try
        // the second way out, the Escape key.
        panel.OnPanelOpen();
        ShippedLevel.Play(host, 0.2f, """{"t": 0.05, "key": "Escape"}""");
        Assert.False(panel.IsOpen);
        Assert.False(movement.IsControllerBlocked);
    }

    [Fact]
    public void AWalkerThatIsNotThePlayerOnTheSpotOpensNothing()
    {
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        var pointer = host.Scene.FindComponent<PointerManager>()!;
        // Same start as for the player: a pointer with a target and an arrow at full size. Here
        // both must come through unchanged.
        pointer.SetTarget(host.Scene.Find("/UpgradeSpot")!);
        var arrow = host.Scene.Find("/UpgradeSpot/Arrow")!;
        arrow.LocalScale = System.Numerics.Vector3.One;
        var walker = new SceneObject("Walker") { LocalPosition = host.Scene.Find("/UpgradeSpot")!.Position };
        // Gives the walker a body that can touch the spot's trigger: a sphere reaching from 0.55
        // to 1.25 above its position, which is the spot's own. What it lacks is being the player,
        // and that alone must keep the panel shut.
        walker.AddComponent(new SphereCollider { Radius = 0.35f, IsTrigger = true, Center = new System.Numerics.Vector3(0f, 0.9f, 0f) });
        walker.AddComponent<KinematicBody>();
        walker.AddComponent<VisitorTriggerDetector>();
        host.Scene.Add(walker);
        host.Run(0.3f);
        Assert.False(PanelOf(host).IsOpen);
        Assert.True(pointer.IsTargeting);
        Assert.True(pointer.SceneObject.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.One, arrow.LocalScale);
    }

    [Fact]
    public void APressOnAButtonNeverStartsTheJoystick()
    {
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        PanelOf(host).OnPanelOpen();
        var stick = host.Scene.FindComponent<FloatingJoystick>()!;
        // The host keeps this same object as its devices, so moving its pointer later is seen as a
        // drag; MouseDown stays true throughout, which makes it one single press.
        var mouse = new TestInput { MouseDown = true, Pointer = new System.Numerics.Vector2(835, 250) };
        host.Devices = mouse;
        host.Run(0.1f);
        // Dragged off the button while still held: the press still belongs to the button.
        mouse.Pointer = new System.Numerics.Vector2(1000, 500);
        host.Run(0.1f);
        Assert.False(stick.IsDragging);
        Assert.Equal(System.Numerics.Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// The cheapest upgrade costs 40 and the cheapest staff entry 100. So 30 lights no badge, 45
    /// only the one for upgrades, and 110 either, depending on which tab is hidden.
    /// </summary>
    [Theory]
    // wallet; on opening: the upgrades badge; after switching to upgrades: the staff badge
    [InlineData(30, false, false)]
    [InlineData(45, true, false)]
    [InlineData(110, true, true)]
    public void OpeningAndSwitchingTabsShowTheRightPageFaceAndBadges(int money, bool upgradeBadge, bool staffBadgeAfterSwitch)
    {
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        WalletOf(host).SetMoney(money);
        var panel = PanelOf(host);
        var staffTab = host.Scene.Find(Panel + "/StaffTab")!.GetComponent<UiButton>()!;
        var upgradeTab = host.Scene.Find(Panel + "/UpgradeTab")!.GetComponent<UiButton>()!;
        var staffPage = host.Scene.Find(Panel + "/StaffPage")!;
        var upgradePage = host.Scene.Find(Panel + "/UpgradePage")!;
        // The look of a tab that is not chosen, read from the scene before the panel opens and
        // used below for whichever tab is not shown.
        var gray = upgradeTab.Color;

        panel.OnPanelOpen();
        Assert.Equal(upgradeBadge, panel.IsUpgradeBadgeShown);
        // False in every row, even with 110, because the staff page is the one shown and a shown
        // page needs no badge.
        Assert.False(panel.IsStaffBadgeShown);

        panel.OnUpgradeBuuttonClick();
        Assert.True(upgradePage.ActiveSelf);
        Assert.False(staffPage.ActiveSelf);
        Assert.Equal(Color.White, upgradeTab.Color);
        Assert.Equal(gray, staffTab.Color);
        Assert.Equal(staffBadgeAfterSwitch, panel.IsStaffBadgeShown);
        Assert.False(panel.IsUpgradeBadgeShown);
        // The page's entries show the wallet as it is now.
        var capacityBuy = host.Scene.Find(Panel + "/UpgradePage/CarryCapacity/Buy")!.GetComponent<UiButton>()!;
        // The badge and this button can differ: 45 lights the badge through pick-up speed at 40,
        // but leaves carry capacity at 50 grey.
        Assert.Equal(money >= 50, capacityBuy.Interactable);

        // Closed on the upgrades tab, it opens on the staff tab again.
        panel.OnPanelClose();
        panel.OnPanelOpen();
        Assert.True(staffPage.ActiveSelf);
        Assert.False(upgradePage.ActiveSelf);
        Assert.Equal(Color.White, staffTab.Color);
        Assert.Equal(gray, upgradeTab.Color);
        // Nothing was spent in between, so opening again must give the same badges as the first
        // time.
        Assert.Equal(upgradeBadge, panel.IsUpgradeBadgeShown);
        Assert.False(panel.IsStaffBadgeShown);
    }

    [Fact]
    public void ABuyWithTheStaffPageShownRefreshesTheOtherEntriesAndTheUpgradesBadge()
    {
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        // Enough for HelperLoad (120) or HireHelper (150) but not for both, so buying one must
        // grey the other. The 40 left is exactly the price of pick-up speed, the lowest sum that
        // keeps the upgrades badge.
        WalletOf(host).SetMoney(190);
        var panel = PanelOf(host);
        panel.OnPanelOpen();
        Assert.True(panel.IsUpgradeBadgeShown);
        var load = host.Scene.Find(Panel + "/StaffPage/HelperLoad/Buy")!.GetComponent<UiButton>()!;
        Assert.True(load.Interactable);

        Entry(host, "StaffPage/HireHelper").TryBuy();

        // 40 is left: nothing on the staff page, the pick-up speed upgrade still.
        Assert.False(load.Interactable);
        Assert.True(panel.IsUpgradeBadgeShown);
        Assert.False(panel.IsStaffBadgeShown);
    }

    [Fact]
    public void TheBadgeShowsOnlyOnTheTabThatIsNotShownWhileSomethingThereIsAffordable()
    {
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        WalletOf(host).SetMoney(60);
        var panel = PanelOf(host);
        panel.OnPanelOpen();
        // 60 buys carry capacity (50) but no staff entry (100 and more).
        Assert.True(panel.IsUpgradeBadgeShown);
        Assert.False(panel.IsStaffBadgeShown);
        panel.OnUpgradeBuuttonClick();
        Assert.False(panel.IsUpgradeBadgeShown);
        Assert.False(panel.IsStaffBadgeShown);

        // Pays 40 for the first pick-up speed step; what remains still covers the cheapest staff
        // entry at 100, so the purchase made on this page must light the badge of the other.
        WalletOf(host).SetMoney(200);
        Entry(host, "UpgradePage/PickUpSpeed").TryBuy();
        // After the purchase 160 is left: the staff tab has something again.
        Assert.True(panel.IsStaffBadgeShown);
        Assert.False(panel.IsUpgradeBadgeShown);
    }

    [Theory]
    // wallet, the tab shown, the entry bought; then: the staff badge, the upgrades badge, the bought entry's button
    // (150 buys the helper and leaves nothing; 400 leaves 250, short of the next helper's 300 but enough for more
    // staff; 120 buys carry capacity and leaves 70, short of every staff entry; 300 leaves 250 for the staff)
    [InlineData(150, "staff", "StaffPage/HireHelper", false, false, false)]
    [InlineData(400, "staff", "StaffPage/HireHelper", false, true, false)]
    [InlineData(120, "upgrades", "UpgradePage/CarryCapacity", false, false, false)]
    [InlineData(300, "upgrades", "UpgradePage/CarryCapacity", true, false, true)]
    public void APurchaseLeavesABadgeOnlyOnTheOtherTabWhileSomethingThereIsAffordableAndTheEntryShowsItsNextPrice(
        int money, string tab, string bought, bool staffBadge, bool upgradeBadge, bool buttonLit)
    {
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        WalletOf(host).SetMoney(money);
        var panel = PanelOf(host);
        panel.OnPanelOpen();
        if (tab == "upgrades")
        {
            panel.OnUpgradeBuuttonClick();
        }

        Entry(host, bought).TryBuy();

        // A shown tab has no badge even when its page still offers something: 120 leaves 70, which
        // would pay for pick-up speed at 40, yet the upgrades badge stays off.
        Assert.Equal((staffBadge, upgradeBadge), (panel.IsStaffBadgeShown, panel.IsUpgradeBadgeShown));
        // Lit means that the wallet covers the next price, not the one just paid: 400 - 150 = 250
        // is short of 300, so grey; 300 - 50 = 250 covers 100, so lit.
        Assert.Equal(buttonLit, host.Scene.Find(Panel + "/" + bought + "/Buy")!.GetComponent<UiButton>()!.Interactable);
    }

    [Fact]
    public void BackOnATabItsBadgeGoesAndItsEntriesShowWhatTheWalletDidMeanwhile()
    {
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        var wallet = WalletOf(host);
        // Exactly the price of the first helper, so the hire button is lit when the panel opens;
        // finding it grey later shows that it was refreshed after the money went.
        wallet.SetMoney(150);
        var panel = PanelOf(host);
        var hire = host.Scene.Find(Panel + "/StaffPage/HireHelper/Buy")!.GetComponent<UiButton>()!;
        var capacity = host.Scene.Find(Panel + "/UpgradePage/CarryCapacity/Buy")!.GetComponent<UiButton>()!;
        panel.OnPanelOpen();
        panel.OnUpgradeBuuttonClick();
        Assert.True(panel.IsStaffBadgeShown);

        // Spent while the staff page is hidden: shown again, its badge is gone and the hire button is grey.
        wallet.SetMoney(0);
        panel.OnStaffButtonClick();
        Assert.False(panel.IsStaffBadgeShown);
        Assert.False(hire.Interactable);

        // Earned while the upgrades page is hidden: shown again, its carry capacity button is lit.
        wallet.AddMoney(150);
        panel.OnUpgradeBuuttonClick();
        Assert.True(capacity.Interactable);
    }

    /// <summary>The upgrade and unlock reports among a kit's events.</summary>
    private static IEnumerable<string> Purchases(RecordingKit kit) =>
        kit.Events.Where(e => e.StartsWith("upgrade ", StringComparison.Ordinal) || e.StartsWith("unlock ", StringComparison.Ordinal));

    [Fact]
    public void EachPurchaseReportsItsUpgradeWithTheLevelReachedReplayedOnesReportNothing()
    {
        var store = new MemoryKeyValueStore();
        var reports = new RecordingKit();
        // Built directly and not through ShippedLevel.Start, to hand in the recording kit; the
        // second host below gets the same store but a kit of its own, so what it reports stays
        // apart.
        var host = new GameHost(ShippedLevel.Path, store, new MemoryLog(), analytics: reports, templates: ShippedLevelFile.Templates);
        host.Run(0.6f);
        WalletOf(host).SetMoney(1000);
        var entry = Entry(host, "UpgradePage/CarryCapacity");
        entry.TryBuy();
        entry.TryBuy();
        Assert.Equal(new[] { "upgrade carry_capacity 1 Buy", "upgrade carry_capacity 2 Buy" }, Purchases(reports));

        var again = new RecordingKit();
        var restarted = new GameHost(ShippedLevel.Path, store, new MemoryLog(), analytics: again, templates: ShippedLevelFile.Templates);
        restarted.Run(1f);
        // Shows that the replay did happen; without this check, an empty list of reports could
        // also mean that nothing was restored.
        Assert.Equal(2, Entry(restarted, "UpgradePage/CarryCapacity").UpgradeCount);
        Assert.Empty(Purchases(again));
    }

    [Fact]
    public void TheLocationResetForgetsTheStaffButKeepsThePlayersOwnUpgrades()
    {
        var host = ShippedLevel.Start();
        host.Run(0.6f);
        WalletOf(host).SetMoney(1000);
        var hire = Entry(host, "StaffPage/HireHelper");
        var capacity = Entry(host, "UpgradePage/CarryCapacity");
        hire.TryBuy();
        capacity.TryBuy();

        // Called after both purchases have been stored; the checks below read the store, where the
        // staff's count must go back to 0 while the player's own stays at 1.
        host.Scene.FindComponent<SaveManager>()!.ResetSceneData();

        Assert.Equal(0, host.Store.GetInt(hire.SaveKey));
        Assert.Equal(1, host.Store.GetInt(capacity.SaveKey));
    }

    /// <summary>
    /// Two locations share one store. A staff entry saves under a key that begins with its
    /// location, while the shopkeeper's own entry is found again from either, so only the second
    /// carries over.
    /// </summary>
    [Fact]
    public void AHelperHiredInALaterLocationStaysThereTheShopkeepersOwnUpgradeGoesEverywhere()
    {
        var store = new MemoryKeyValueStore();
        var bakery = new GameHost(ShippedLevelFile.FindAbove(AppContext.BaseDirectory, "content/scenes/bakery.json")!, store, new MemoryLog(),
            templates: ShippedLevelFile.Templates, location: SaveLocation.Later("bakery"));
        bakery.Run(1f);
        WalletOf(bakery).AddMoney(1000);
        Entry(bakery, "StaffPage/HireHelper").TryBuy();
        Entry(bakery, "UpgradePage/CarryCapacity").TryBuy();
        Assert.Equal(1, store.GetInt("bakery/HireHelperStaffPageUpgradeCount"));
        // The first location reads its staff counts without a prefix, so a value under the plain
        // key would give it a helper that was hired in the bakery.
        Assert.False(store.HasKey("HireHelperStaffPageUpgradeCount"));

        var corner = ShippedLevel.Start(store);
        corner.Run(1f);
        Assert.Equal(0, Entry(corner, "StaffPage/HireHelper").UpgradeCount);
        Assert.Empty(corner.Scene.FindComponent<EmployeeManager>()!.Employees);
        Assert.Equal(1, Entry(corner, "UpgradePage/CarryCapacity").UpgradeCount);
    }

    [Fact]
    public void SavedPurchasesAreReplayedAtStartWithoutPayingOrReporting()
    {
        var store = new MemoryKeyValueStore();
        // This first host buys nothing; it is there to tell the entries' save keys. The values are
        // written after its last frame, and the second host then starts from them.
        var first = ShippedLevel.Start(store);
        first.Run(0.5f);
        var key = Entry(first, "UpgradePage/CarryCapacity").SaveKey;
        var hireKey = Entry(first, "StaffPage/HireHelper").SaveKey;
        store.SetInt(key, 2);
        store.SetInt(hireKey, 1);
        store.SetInt(SaveKeys.Money, 77);

        var host = ShippedLevel.Start(store);
        host.Run(1f);
        // The saved purchases would cost 300 (50 + 100 for carry capacity, 150 for the helper), so
        // an untouched 77 shows that the replay takes no money.
        Assert.Equal(77, WalletOf(host).Value);
        Assert.Equal(2, Entry(host, "UpgradePage/CarryCapacity").UpgradeCount);
        // The hands hold 3 to begin with and one more for each purchase, so the replay must apply
        // the effect and not only restore the count.
        Assert.Equal(3 + 2, host.Scene.FindComponent<ItemCharger>()!.Capacity);
        Assert.Single(host.Scene.FindComponent<EmployeeManager>()!.Employees);
        // With two purchases restored, the label shows the price of the third.
        Assert.Equal("150", Text(host, "UpgradePage/CarryCapacity/Buy/Price"));
    }
}

/// <summary>Upgrade entries whose data cannot work are refused when the level loads, with the place named.</summary>
public class UpgradeLevelDataTests
{
    /// <summary>
    /// The smallest level that an entry can load in: the children are there because the entry's
    /// fields refer to them by path. entryFields is pasted in front of other fields, so it has to
    /// end with a comma. The default call names a method the entry does have, so a test of prices
    /// does not fail over the action.
    /// </summary>
    private static string Level(string entryFields, string call = "/E#UpgradeButtonView.Save") =>
        $$"""
        { "objects": [
          { "name": "E", "components": [ { "type": "UpgradeButtonView", {{entryFields}} "_moneyPanel": "./Buy#UiButton", "_acceptImage": "./Max",
              "_buttonNameText": "./Title#UiText", "_priceText": "./Buy/Price#UiText", "_onBuyAction": [ { "call": "{{call}}" } ] } ],
            "children": [
              { "name": "Title", "components": [ { "type": "UiText" } ] },
              { "name": "Buy", "components": [ { "type": "UiButton" } ], "children": [ { "name": "Price", "components": [ { "type": "UiText" } ] } ] },
              { "name": "Max" }
            ] } ] }
        """;

    /// <summary>
    /// The words are split at "|" and looked for one by one, in no set order: the object, the
    /// component, the field, then what is wrong with it.
    /// </summary>
    [Theory]
    // what is wrong, the words the refusal must hold
    [InlineData("no purchases", "/E|UpgradeButtonView|_countToUpgrade|at least one")]
    [InlineData("short price list", "/E|UpgradeButtonView|_prices|3 purchases|found 2")]
    [InlineData("missing action", "/E|UpgradeButtonView|_onBuyAction|Hire")]
    public void ABadEntryIsRefusedWithThePlaceNamed(string wrong, string words)
    {
        // The last arm serves the "missing action" row: its count is valid, and only the call, to
        // a method named Hire, cannot be found.
        var text = wrong switch
        {
            "no purchases" => Level("\"_countToUpgrade\": 0,"),
            "short price list" => Level("\"_countToUpgrade\": 3, \"_prices\": [10, 20],"),
            _ => Level("\"_countToUpgrade\": 1,", "/E#UpgradeButtonView.Hire"),
        };
        // The refusal comes from the loader itself, before a host exists or a frame has run.
        var message = Assert.Throws<SceneDataException>(() => SceneLoader.Load(text, "level.json", GameHost.Types)).Message;
        foreach (var word in words.Split('|'))
        {
            Assert.Contains(word, message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Passes when Load does not throw: two purchases with two prices are in order. It also shows
    /// that the level around the entry is valid, so the refusals above come from the part that each
    /// row changes.
    /// </summary>
    [Fact]
    public void AnEntryWithAPriceForEachPurchaseLoads() =>
        SceneLoader.Load(Level("\"_countToUpgrade\": 2, \"_prices\": [10, 20],"), "level.json", GameHost.Types);
}
