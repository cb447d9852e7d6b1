using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Player;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Save;
using Shopkeeper.Game.Stalls;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Game.Tests;

/// <summary>A fresh install plays the whole first-play guide headless, as a player who goes where the arrows point;
/// then the game is started again on saves taken along the way and must carry on from there.</summary>
public class FirstPlayChainTests
{
    private const string Stall1Marker = "/Hall/Stalls/Stall1/Marker";
    private const string Stall2Marker = "/Hall/Stalls/Stall2/Marker";
    private const string Till = "/CashBox/ServeMark";
    private const string Storage = "/Hall/StorageCorner/FloorMark";
    private const string Stall1Stocking = "/Hall/Stalls/Stall1/Dressing/Volume";
    private const string UpgradeSpot = "/UpgradeSpot";

    /// <summary>What a player would call their progress; equal on both sides of a restart.</summary>
    private sealed record Progress(long Wallet, string Stalls, int CashBoxCoins, int DropperCoins, int WelcomePile, int Capacity, int Step, bool StorageRevealed)
    {
        public static Progress Of(GameHost host)
        {
            var s = host.Scene;
            // A stall's goods include those visitors carry unpaid: a restart gives them back to it.
            var stalls = string.Join(" ", s.AllObjects().Select(o => o.GetComponent<Stall>()).OfType<Stall>()
                .Select(st => $"{st.SceneObject.Name}:{(st.BuyingComponent!.IsBought ? "open" : "shut")}/{st.BuyingComponent.MoneyIn}/{(st.BuyingComponent.IsBought ? st.SavedItemCount : 0)}"));
            return new Progress(
                s.Container.Resolve<Wallet>().Value,
                stalls,
                s.Find("/CashBox/Pile")!.GetComponent<MoneySpot>()!.IndexFilled,
                s.Find("/Hall/Money/Dropper1")!.GetComponent<EOrder>()!.MoneySpot.IndexFilled,
                s.Find("/Hall/Money/WelcomePile")!.GetComponent<MoneySceneStack>()!.MoneySpot.IndexFilled,
                s.FindComponent<ItemCharger>()!.Capacity,
                s.FindComponent<TutorialProvider>()!.CurrentTutorialNumber,
                s.Find("/Hall/StorageCorner")!.GetComponent<SpecialTutorialDisabler>()!.IsRevealed);
        }
    }

    private static int Step(GameHost host) => host.Scene.FindComponent<TutorialProvider>()!.CurrentTutorialNumber;

    private static void GoTo(GameHost host, string path) =>
        host.Script = ScriptedInput.Parse($"{{\"t\": {host.Clock.Time.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"teleport\": \"{path}\"}}", "chain");

    /// <summary>Plays until <paramref name="done"/> holds, at most <paramref name="seconds"/>.</summary>
    /// <summary>Plays until <paramref name="done"/> holds, at most <paramref name="seconds"/>; with
    /// <paramref name="save"/>, a save is taken every 3 s of the wait as well.</summary>
    private static void Until(GameHost host, Func<bool> done, float seconds, string what, Action<string>? save = null)
    {
        var waited = 0;
        StepUntil.Until(() =>
        {
            host.Run(0.1f);
            if (save != null && ++waited % 30 == 0)
            {
                save($"waiting for {what}, {waited / 10} s in");
            }
        }, done, (int)Math.Ceiling(seconds / 0.1f - 1e-3f),
            () => $"{what} (step {Step(host)}, wallet {host.Scene.Container.Resolve<Wallet>().Value}, hands {host.Scene.Find("/PlayerStack")!.GetComponent<ItemStack>()!.CountInStack}, player at {host.Scene.Find("/Player")!.Position}, stall1 {host.Scene.Find("/Hall/Stalls/Stall1")!.GetComponent<Stall>()!.ItemCount})");
    }

    private static MemoryKeyValueStore Copy(MemoryKeyValueStore store)
    {
        var copy = new MemoryKeyValueStore();
        foreach (var (k, v) in store.Entries())
        {
            copy.SetLong(k, v);
        }
        return copy;
    }

    [Fact]
    public void A_fresh_install_is_led_through_every_step_and_each_save_along_the_way_starts_again_where_it_was()
    {
        var store = new MemoryKeyValueStore();
        var kit = new RecordingKit();
        var host = ShippedLevel.Start(store, analytics: kit);
        var saves = new List<(string Where, MemoryKeyValueStore Store, Progress Progress)>();
        void Save(string where)
        {
            // Coins on their way to the wallet counter are not the player's yet: take the save with none on the way.
            Until(host, () => host.Scene.Find("/UI/Coins")!.Children.All(c => !c.ActiveSelf), 2f, "no screen coin flying");
            saves.Add((where, Copy(store), Progress.Of(host)));
        }

        host.Run(0.5f);
        Assert.Equal(0, Step(host));
        Assert.False(host.Scene.Find("/Hall/StorageCorner")!.ActiveSelf);
        // The arrow over the first stall's marker has popped in.
        Assert.True(host.Scene.Find(Stall1Marker + "/Arrow")!.LocalScale.X > 0.9f);
        Save("a fresh start, the guide at the first stall");

        GoTo(host, Stall1Marker);
        Until(host, () => Step(host) == 1, 5f, "the first stall bought");
        Assert.Equal(3, host.Scene.Find("/Hall/Stalls/Stall1")!.GetComponent<Stall>()!.ItemCount);
        Save("the first stall bought");

        GoTo(host, Till);
        Until(host, () => Step(host) == 2, 60f, "the first money collected", Save);
        Save("the first money collected");

        // The camera glides to the storage and back while the player is held.
        var movement = host.Scene.FindComponent<MovementController>()!;
        Until(host, () => movement.IsControllerBlocked, 3f, "the player held");
        Save("in the middle of the storage reveal");
        Until(host, () => Step(host) == 3, 8f, "the storage shown");
        Assert.False(movement.IsControllerBlocked);
        Assert.True(host.Scene.Find("/Hall/StorageCorner")!.ActiveSelf);
        Save("the storage shown");

        GoTo(host, Storage);
        Until(host, () => Step(host) == 4, 5f, "a box picked up");
        // Boxes handed out fly into the hands; a player walks off with them once they are there.
        var hands = host.Scene.Find("/PlayerStack")!.GetComponent<ItemStack>()!;
        Until(host, () => hands.CountInStack == host.Scene.FindComponent<ItemCharger>()!.Capacity, 5f, "full hands");
        GoTo(host, Stall1Stocking);
        Until(host, () => Step(host) == 5, 5f, "a box on the first stall");
        Save("the first stall stocked");

        GoTo(host, Till);
        Until(host, () => host.Scene.Container.Resolve<Wallet>().Value >= 60, 120f, "money for the second stall", Save);
        GoTo(host, Stall2Marker);
        Until(host, () => Step(host) == 6, 5f, "the second stall bought");
        Save("the second stall bought");

        // The player follows the arrow that appears over the upgrade spot.
        Until(host, () => host.Scene.Find(UpgradeSpot + "/Arrow")!.LocalScale.X > 0.5f, 3f, "the upgrade spot's arrow");
        GoTo(host, UpgradeSpot);
        Until(host, () => host.Scene.FindComponent<UpgradePanel>()!.IsOpen, 3f, "the upgrade panel open");
        var capacity = host.Scene.Find("/UI/UpgradePanel/UpgradePage/CarryCapacity")!.GetComponent<UpgradeButtonView>()!;
        if (host.Scene.Container.Resolve<Wallet>().Value < 50)
        {
            host.Scene.Container.Resolve<Wallet>().AddMoney(50);
        }
        capacity.TryBuy();
        host.Scene.FindComponent<UpgradePanel>()!.OnPanelClose();
        host.Run(0.5f);
        Assert.All(host.Scene.FindComponent<TutorialProvider>()!.Tutorials, t => Assert.Equal(1, t.IsTutorialShowedBefore));
        Save("every step done, an upgrade bought");
        // Each step reported as it ended, the storage's reveal among them.
        Assert.Equal(["tutorial first_stall_open 1", "tutorial first_money_collected 2", "tutorial storage_show 10", "tutorial pickup_box 3",
            "tutorial throw_box 4", "tutorial second_stall_show 5", "tutorial second_stall_buy 6", "tutorial upgrade_place_show 9"],
            kit.Events.Where(e => e.StartsWith("tutorial ", StringComparison.Ordinal)));
        Assert.Equal(0, host.Scene.FaultCount);
        Assert.Empty(ShippedLevel.Errors(host));

        Assert.True(saves.Count >= 12, $"{saves.Count} saves");
        foreach (var (where, saved, expected) in saves)
        {
            var again = ShippedLevel.Start(saved);
            // The saved game is back at 0.2 s; the guide goes on from 0.25 s (and may top the first stall up again).
            again.Run(0.22f);
            var restored = Progress.Of(again) with { Step = expected.Step };
            Assert.True(expected == restored, $"{where}: expected {expected}, found {restored}");
            again.Run(0.8f);
            Assert.Equal(expected.Step, Step(again));
            Assert.Equal(0, again.Scene.FaultCount);
            Assert.True(ShippedLevel.Errors(again).Count == 0, where + ": " + string.Join("; ", ShippedLevel.Errors(again)));
            if (where == "in the middle of the storage reveal")
            {
                // The reveal plays again from its start, and the player is let go at its end.
                again.Run(6f);
                Assert.True(Progress.Of(again).StorageRevealed);
                Assert.Equal(3, Step(again));
                Assert.False(again.Scene.FindComponent<MovementController>()!.IsControllerBlocked);
            }
        }
    }
}
