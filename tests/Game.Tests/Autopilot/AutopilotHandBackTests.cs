/*
 * Checks that an Autopilot playing the shipped level gives control back once a person clicks,
 * presses a key or the mouse button, or moves the stick. The pilot wraps a TestInput from Person,
 * which stays idle until a given frame number. The tests run the host up to that frame and then
 * look at the pilot's state, the stick the scene gets and the player.
 */
using System.Numerics;
using Shopkeeper.Engine.Input;
using Shopkeeper.Game.Autoplay;
using Shopkeeper.Game.Player;

namespace Shopkeeper.Game.Tests;

public class AutopilotHandBackTests
{
    /// <summary>A person's devices: from the given frame on they report what a person does.</summary>
    /// <summary>A person who acts from <paramref name="frame"/> on.</summary>
    private static TestInput Person(long frame, Action<InputState> act) =>
        new() { OnSample = scene => { if (scene.Clock.FrameCount >= frame) { act(scene.Input); } } };

    public static TheoryData<string> Inputs => ["click", "key", "press", "stick"];

    private static void Act(string what, InputState input)
    {
        switch (what)
        {
            case "click": input.Click(new Vector2(5, 5)); break;
            case "key": input.PressKey("F3"); break;
            case "press": input.MouseButtonDown = true; break;
            default: input.Stick = new StickInput(new Vector2(0, -1), true); break;
        }
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void A_persons_input_during_a_run_takes_control_back_in_that_frame(string what)
    {
        var host = ShippedLevel.Start();
        var host0 = host.Clock.FrameCount;
        // The loop below runs 180 frames, so the input comes in the single frame after it.
        var pilot = new Autopilot(Person(host0 + 181, input => Act(what, input)));
        host.Devices = pilot;
        var handedBack = 0;
        pilot.OnHandBack.Subscribe(() => handedBack++);
        var steered = false;
        // 0 ──1.0 first stall paid── 3.0 the person's input
        for (var i = 0; i < 180; i++)
        {
            host.Frame(1f / 60f);
            // Remembers a stick seen in any frame, since the pilot may be standing still in the
            // last one.
            steered |= host.Scene.Input.Stick != null;
        }
        Assert.True(steered);
        Assert.True(pilot.IsPlaying);

        host.Frame(1f / 60f);

        Assert.True(pilot.HandedBack);
        Assert.False(pilot.IsPlaying);
        Assert.Equal(1, handedBack);
        // Whatever steers now is the person's own.
        Assert.Equal(what == "stick" ? new StickInput(new Vector2(0, -1), true) : null, host.Scene.Input.Stick);
    }

    [Fact]
    public void After_a_click_the_shopkeeper_is_left_to_stand()
    {
        var host = ShippedLevel.Start();
        var pilot = new Autopilot(Person(host.Clock.FrameCount + 181, input => input.Click(new Vector2(5, 5))));
        host.Devices = pilot;
        host.Run(3.0f);
        var player = host.Scene.Find("/Player")!;

        // The click falls in the first frame of this second. The rest of it lets the player come
        // to a stop before the position is noted.
        host.Run(1f);
        var at = player.Position;
        host.Run(1f);

        Assert.Equal(at, player.Position);
        Assert.Equal(0f, player.GetComponent<MovementController>()!.Acceleration);
    }
}
