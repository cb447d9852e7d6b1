/*
 * Plays the shipped level through GameHost to test what the small saved shop cannot: the storage
 * reveal, the first pickup and the debug menu. The guide tests jump TutorialProvider to a step,
 * run the host for measured stretches of game time and look at the scene between them, so their
 * run lengths are tied to the animation times. Player input is fed in as small JSON scripts
 * through ShippedLevel.Play. The debug menu test presses the real buttons and compares the store
 * before and after.
 */
using System.Numerics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Player;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Save;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Game.Tests;

/// <summary>The guide's steps that need the whole shop: the storage reveal and the first pickup; and the debug menu.</summary>
public class ShippedGuideTests
{
    /// <summary>
    /// The half second lets the level get going before a test jumps the guide to another step.
    /// </summary>
    private static GameHost Fresh()
    {
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        return host;
    }

    [Fact]
    public void The_storage_reveal_holds_the_player_while_the_camera_glides_there_and_back_and_ends_when_it_is_home()
    {
        var host = Fresh();
        var scene = host.Scene;
        var provider = scene.FindComponent<TutorialProvider>()!;
        var camera = scene.FindComponent<CameraFollow>()!;
        var movement = scene.FindComponent<MovementController>()!;
        var storage = scene.Find("/Hall/StorageCorner")!;
        var pointer = scene.FindComponent<PointerManager>()!;
        Assert.False(storage.ActiveSelf);

        // The checks down to the zero scale run before any frame, so blocking the player, freeing
        // the camera and activating the corner must all happen as the step begins.
        provider.ShowTutorialByIndex(2);
        Assert.True(movement.IsControllerBlocked);
        Assert.False(camera.IsFollowing);
        Assert.True(storage.ActiveSelf);
        Assert.Equal(Vector3.Zero, storage.LocalScale);
        // 0 ──0.7 grow── 1.7 grown ──0.5── 2.2 glide back ──1── 3.2 home, ended
        host.Run(2.1f);
        Assert.Equal(1f, storage.LocalScale.X, 2);
        Assert.True(storage.GetComponent<SpecialTutorialDisabler>()!.IsRevealed);
        Assert.NotSame(storage, pointer.Target);
        Assert.True(movement.IsControllerBlocked);
        // Now at 2.4 s, past the start of the glide back, which is when the pointer takes the
        // storage as its target.
        host.Run(0.3f);
        Assert.True(pointer.IsTargeting);
        Assert.Same(storage, pointer.Target);
        // Now at 3.5 s, past the camera's return at 3.2 s. Following, control and the move to the
        // next step all have to be in place together.
        host.Run(1.1f);
        Assert.True(camera.IsFollowing);
        Assert.False(movement.IsControllerBlocked);
        Assert.Equal(3, provider.CurrentTutorialNumber);
        Assert.Empty(ShippedLevel.Errors(host));
    }

    [Fact]
    public void The_pickup_step_ends_at_the_first_box_handed_out_with_the_arrow_shrunk_and_the_pointer_off()
    {
        var host = Fresh();
        var scene = host.Scene;
        var provider = scene.FindComponent<TutorialProvider>()!;
        // The storage corner starts inactive and the pickup arrow sits under it, so jumping
        // straight to index 3 needs the corner revealed first.
        ShippedLevel.RevealStorage(host);
        provider.ShowTutorialByIndex(3);
        var arrow = scene.Find("/Hall/StorageCorner/Arrow")!;
        var pointer = scene.FindComponent<PointerManager>()!;
        host.Run(0.5f);
        Assert.True(pointer.IsTargeting);
        Assert.True(arrow.LocalScale.X > 0.9f);
        Assert.Equal(3, provider.CurrentTutorialNumber);

        var charger = scene.FindComponent<ItemCharger>()!;
        var handedOut = 0;
        // Counts the boxes itself, so the test can tell that exactly one was handed out and that
        // the step did not need a second.
        charger.OnChargeFinish.Subscribe(_ => handedOut++);
        // The script's time is the host's current clock time, so the teleport is due at once. The
        // invariant culture keeps a dot as the decimal sign; a comma from the machine's own
        // culture would break the JSON.
        ShippedLevel.Play(host, 0.2f, $"{{\"t\": {host.Clock.Time.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"teleport\": \"/Hall/StorageCorner/FloorMark\"}}");
        host.Run(0.35f);
        Assert.Equal(1, handedOut);
        // The pointer is off soon after the box, while the arrow gets another 0.2 s before its
        // zero scale and the new index are checked.
        Assert.False(pointer.IsTargeting);
        host.Run(0.2f);
        Assert.Equal(Vector3.Zero, arrow.LocalScale);
        Assert.Equal(4, provider.CurrentTutorialNumber);
    }

    [Fact]
    public void Two_boxes_due_before_the_pickup_arrow_has_shrunk_end_only_the_pickup_step()
    {
        var host = Fresh();
        var scene = host.Scene;
        var provider = scene.FindComponent<TutorialProvider>()!;
        ShippedLevel.RevealStorage(host);
        provider.ShowTutorialByIndex(3);
        host.Run(0.1f);
        var charger = scene.FindComponent<ItemCharger>()!;
        // 0 ──box── 0.1 box ── 0.2 shrunk: the step ends; the next one starts and is still going at 2 s.
        charger.OnChargeFinish.Raise(null);
        host.Run(0.1f);
        // This second box comes 0.1 s into the 0.2 s shrink, while the first ending is still under
        // way. If it started an ending of its own, the guide would move on twice and stand at 5
        // instead of 4.
        charger.OnChargeFinish.Raise(null);
        host.Run(2f);
        Assert.Equal(4, provider.CurrentTutorialNumber);
        Assert.False(scene.Find("/Tutorials/StallDrop")!.GetComponent<StallItemDrop>()!.IsEnded);
    }

    [Theory]
    // button, its question, what it does to a played store
    [InlineData("FullReset", "ConfirmFullReset", "IsNotFirstStart", 0)]
    [InlineData("LocationReset", "ConfirmLocationReset", "SaveStall1StallsMoneyIn", 0)]
    [InlineData("Erase", "ConfirmErase", "level_id", -1)]
    public void The_debug_menu_on_F9_holds_the_three_resets_each_behind_a_question(string button, string dialog, string key, int after)
    {
        var host = ShippedLevel.Start(dev: true);
        host.Run(0.5f);
        var store = host.Store;
        var point = host.Scene.Find("/Hall/Stalls/Stall1/Marker")!.GetComponent<BuyingComponent>()!;
        point.ThrowMoney(20);
        // Throwing only commits the 20; landing it by hand counts it as paid, without a player or
        // a flying coin.
        point.MoneyFlyFinish(0);
        // Gives the erase case a key to remove, so its expected -1 cannot come from a key that was
        // never there.
        store.SetInt("level_id", 3);
        Assert.Equal(20, store.GetInt("SaveStall1StallsMoneyIn"));
        var menu = host.Scene.Find("/UI/DebugMenu")!;
        Assert.False(menu.ActiveSelf);
        ShippedLevel.Play(host, 0.1f, $"{{\"t\": {host.Clock.Time.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"key\": \"F9\"}}");
        Assert.True(menu.ActiveSelf);
        // The list fixes the entries as they are now, so the later comparisons are against this
        // moment and not against the store's current state.
        var before = store.Entries().ToList();
        var question = host.Scene.Find("/UI/DebugMenu/" + dialog)!;
        UiButton Button(string path) => host.Scene.Find(path)!.GetComponent<UiButton>()!;

        // The button only asks, and the game stands still while it does; "No" changes nothing.
        Button("/UI/DebugMenu/" + button).OnClick.Invoke();
        Assert.True(question.ActiveSelf);
        Assert.True(host.Scene.IsPaused);
        Assert.Equal(before, store.Entries());
        Button($"/UI/DebugMenu/{dialog}/No").OnClick.Invoke();
        Assert.False(question.ActiveSelf);
        Assert.Equal(before, store.Entries());

        // "No" closed the question, so it has to be asked again before "Yes" can be pressed.
        Button("/UI/DebugMenu/" + button).OnClick.Invoke();
        Button($"/UI/DebugMenu/{dialog}/Yes").OnClick.Invoke();
        Assert.False(question.ActiveSelf);
        // A missing key reads as -1, which keeps it apart from a key holding 0: the two resets
        // must leave their key with 0, while the erase must remove level_id altogether.
        Assert.Equal(after, store.HasKey(key) ? store.GetInt(key) : -1);
    }
}
