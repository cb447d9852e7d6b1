using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game.Tests;

public class ScriptedInputTests
{
    private const string FloorMark = "/Hall/StorageCorner/FloorMark";

    /// <summary>Notes each frame in which the money key is down.</summary>
    private sealed class KeyProbe : Component
    {
        public List<long> Frames { get; } = new();

        protected internal override void Update()
        {
            if (Scene.Input.GetKeyDown(GameKeys.AddMoney))
            {
                Frames.Add(Scene.Clock.FrameCount);
            }
        }
    }

    private static ScriptedInput Script(params string[] lines) => ScriptedInput.Parse(string.Join("\n", lines), "test-input");

    [Theory]
    // 0.02 s frames: scaled game time reaches 0.05 on the third frame at full speed, later when slowed.
    [InlineData(1f, 3)]
    [InlineData(0.5f, 5)]
    [InlineData(2f, 2)]
    public void A_key_goes_down_in_the_one_frame_whose_game_time_reaches_its_line(float timeScale, long frame)
    {
        var w = new TestWorld();
        var probe = w.Add("Probe").AddComponent<KeyProbe>();
        w.Scene.InputSource = Script("{\"t\": 0.05, \"key\": \"N\"}");
        w.Begin();
        w.Scene.Clock.TimeScale = timeScale;

        w.Step(0.02f, 10);

        Assert.Equal(new[] { frame }, probe.Frames);
    }

    [Fact]
    public void A_joystick_line_holds_until_the_next_and_overrides_the_devices_stick()
    {
        var host = ShippedLevel.Start();
        var devices = new TestInput { Stick = new StickInput(new Vector2(-1, 0), Held: true) };
        host.Devices = devices;
        host.Script = Script("{\"t\": 0.1, \"joystick\": [0, 1], \"held\": false}", "{\"t\": 0.5, \"joystick\": [0.5, 0], \"held\": true}");

        // 60 Hz: 0.1 s is reached on the sixth frame, 0.5 s on the thirtieth.
        for (var i = 0; i < 5; i++)
        {
            host.Frame(1f / 60f);
        }
        Assert.Equal(devices.Stick, host.Scene.Input.Stick);
        host.Frame(1f / 60f);
        Assert.Equal(new StickInput(new Vector2(0, 1), false), host.Scene.Input.Stick);
        Assert.False(host.Scene.Input.PointerHeld);
        for (var i = 0; i < 24; i++)
        {
            host.Frame(1f / 60f);
        }
        Assert.Equal(new StickInput(new Vector2(0.5f, 0), true), host.Scene.Input.Stick);
    }

    [Fact]
    public void A_teleport_puts_the_player_on_the_object_in_the_frame_that_reaches_its_time()
    {
        var host = ShippedLevel.Start();
        var player = host.Scene.Find("/Player")!;
        var mark = host.Scene.Find(FloorMark)!.Position;
        host.Script = Script($"{{\"t\": 0.5, \"teleport\": \"{FloorMark}\"}}");

        for (var i = 0; i < 29; i++)
        {
            host.Frame(1f / 60f);
        }
        Assert.True(Vector2.Distance(new(mark.X, mark.Z), new(player.Position.X, player.Position.Z)) > 1f);
        host.Frame(1f / 60f);
        Assert.Equal(new Vector3(mark.X, 0f, mark.Z), player.Position);
    }

    [Theory]
    [InlineData("{\"t\": 1, \"key\": \"Q\"}", "test-input: line 2: unknown key \"Q\"")]
    [InlineData("{\"t\": 1, \"key\": \"NN\"}", "test-input: line 2: unknown key \"NN\"")]
    [InlineData("{\"t\": 1, \"teleport\": \"/Hall/Nowhere\"}", "test-input: line 2: teleport to /Hall/Nowhere: the level has no object /Hall/Nowhere")]
    public void A_script_naming_what_the_game_lacks_is_refused_before_the_level_starts(string line, string message)
    {
        var store = new MemoryKeyValueStore();

        var e = Assert.Throws<FormatException>(() =>
            new GameHost(ShippedLevel.Path, store, new MemoryLog(), script: Script("{\"t\": 0, \"key\": \"N\"}", line)));

        Assert.StartsWith(message, e.Message);
        Assert.Empty(store.Entries());
    }

    [Fact]
    public void A_teleport_needs_a_player_and_a_running_game_checks_a_script_it_is_given()
    {
        var w = new TestWorld().Begin();
        var e = Assert.Throws<FormatException>(() => Script("{\"t\": 0, \"teleport\": \"/Scene\"}").Check(w.Scene));
        Assert.Equal("test-input: line 1: teleport to /Scene: the level has no object /Player", e.Message);

        var host = ShippedLevel.Start();
        Assert.Throws<FormatException>(() => host.Script = Script("{\"t\": 0, \"teleport\": \"/Nowhere\"}"));
        Assert.Null(host.Script);
    }
}
