/*
 * Checks input played from a script of JSON lines, each holding a time "t" and one action: a key,
 * click, stick, pad, button, focus or teleport. Script parses the lines, the result becomes a
 * scene's InputSource or a GameHost's Script, and the tests then step frames of fixed length and
 * look at the input state or at what a probe component recorded. Parsing refuses malformed lines,
 * while Check compares key names and teleport targets with a loaded scene. Expected frames follow
 * from step length times count, so changing a step size means working out the numbers again.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Input;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Props;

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
            if (Scene.Input.GetKeyDown("N"))
            {
                // One entry is added per frame in which the key reads as down, so a press lasting
                // two frames would show up as two entries.
                Frames.Add(Scene.Clock.FrameCount);
            }
        }
    }

    /// <summary>
    /// Each argument becomes one line of the script, so the line number in an error is the
    /// argument's position counted from 1.
    /// </summary>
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
        // A 0.02 s step adds 0.01 at half speed, reaching 0.05 on frame 5; at double speed it adds
        // 0.04, passing 0.05 on frame 2.
        w.Scene.Clock.TimeScale = timeScale;

        // Ten frames run well past the press, so a repeated press would also land in the list.
        w.Step(0.02f, 10);

        Assert.Equal(new[] { frame }, probe.Frames);
    }

    [Fact]
    public void A_joystick_line_holds_until_the_next_and_overrides_the_devices_stick()
    {
        var host = ShippedLevel.Start();
        // The device's stick differs from both script lines in direction, and from the first in
        // its held flag, so each check shows which source is in force.
        var devices = new TestInput { Stick = new StickInput(new Vector2(-1, 0), Held: true) };
        host.Devices = devices;
        host.Script = Script("{\"t\": 0.1, \"joystick\": [0, 1], \"held\": false}", "{\"t\": 0.5, \"joystick\": [0.5, 0], \"held\": true}");

        // 60 Hz: 0.1 s is reached on the sixth frame, 0.5 s on the thirtieth.
        host.Frames(5);
        Assert.Equal(devices.Stick, host.Scene.Input.Stick);
        host.Frame(1f / 60f);
        Assert.Equal(new StickInput(new Vector2(0, 1), false), host.Scene.Input.Stick);
        // That makes 29 frames, about 0.483 s, the last one before the second line is due.
        host.Frames(23);
        Assert.Equal(new StickInput(new Vector2(0, 1), false), host.Scene.Input.Stick);
        Assert.False(host.Scene.Input.PointerHeld);
        host.Frame(1f / 60f);
        Assert.Equal(new StickInput(new Vector2(0.5f, 0), true), host.Scene.Input.Stick);
    }

    [Fact]
    public void A_teleport_puts_the_player_on_the_object_in_the_frame_that_reaches_its_time()
    {
        var host = ShippedLevel.Start();
        var player = host.Scene.Find("/Player")!;
        var mark = host.Scene.Find(FloorMark)!.Position;
        host.Script = Script($"{{\"t\": 0.5, \"teleport\": \"{FloorMark}\"}}");

        host.Frames(29);
        // Starting more than one unit away makes sure the match below comes from the teleport and
        // not from where the player already stood.
        Assert.True(Vector2.Distance(new(mark.X, mark.Z), new(player.Position.X, player.Position.Z)) > 1f);
        host.Frame(1f / 60f);
        // Only X and Z come from the mark; the player is expected at height 0.
        Assert.Equal(new Vector3(mark.X, 0f, mark.Z), player.Position);
    }

    [Theory]
    [InlineData("not json", "malformed JSON")]
    [InlineData("[1]", "expected an object with a number \"t\"")]
    [InlineData("{\"t\": \"1\", \"key\": \"N\"}", "expected an object with a number \"t\"")]
    [InlineData("{\"t\": 1, \"joystick\": [1]}", "expected \"joystick\": [x, y]")]
    [InlineData("{\"t\": 1, \"joystick\": [1, \"a\"]}", "expected \"joystick\": [x, y]")]
    [InlineData("{\"t\": 1, \"joystick\": [0, 1], \"held\": 1}", "expected \"held\": true or false")]
    [InlineData("{\"t\": 1, \"key\": 5}", "expected \"key\": a key name")]
    [InlineData("{\"t\": 1, \"click\": {}}", "expected \"click\": [x, y]")]
    [InlineData("{\"t\": 1, \"teleport\": 3}", "expected \"teleport\": an object path")]
    [InlineData("{\"t\": 1, \"jump\": true}", "unknown field \"jump\"")]
    [InlineData("{\"t\": 1}", "expected exactly one of")]
    [InlineData("{\"t\": 1, \"key\": \"N\", \"click\": [1, 2]}", "expected exactly one of")]
    [InlineData("{\"t\": 1, \"pad\": [1]}", "expected \"pad\": [x, y]")]
    [InlineData("{\"t\": 1, \"button\": \"X\"}", "expected \"button\": one of A, B, Start, Up, Down, Left, Right")]
    [InlineData("{\"t\": 1, \"button\": 1}", "expected \"button\": one of")]
    [InlineData("{\"t\": 1, \"focus\": \"no\"}", "expected \"focus\": true or false")]
    [InlineData("{\"t\": 1, \"pad\": [0, 1], \"button\": \"A\"}", "expected exactly one of")]
    [InlineData("{\"t\": 1, \"focus\": true, \"button\": \"A\"}", "expected exactly one of")]
    public void A_line_the_script_cannot_play_is_refused_naming_it(string line, string problem)
    {
        // A comment and a blank line still count in the numbering.
        var e = Assert.Throws<FormatException>(() => Script("// a walk", "", line));

        Assert.StartsWith("test-input: line 3: ", e.Message);
        // Some rows give only the start of the problem text, so this looks for a part of the
        // message.
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Lines_apply_in_time_order_and_lines_of_one_time_in_file_order()
    {
        var w = new TestWorld();
        // The file order is deliberately not the time order: the second line is due first, and the
        // first and third share 0.1.
        w.Scene.InputSource = Script(
            "{\"t\": 0.1, \"joystick\": [1, 0]}",
            "{\"t\": 0.05, \"joystick\": [0, 1]}",
            "{\"t\": 0.1, \"joystick\": [0, -1], \"held\": true}");
        w.Begin();

        w.Step(0.02f, 3);
        // At 0.06 only the 0.05 line is due. It leaves out "held", which then reads as false.
        Assert.Equal(new StickInput(new Vector2(0, 1), false), w.Scene.Input.Stick);
        w.Step(0.02f, 2);
        // At 0.1 both remaining lines fall due in one frame. The later one in the file is applied
        // last and wins; the other order would leave the stick at (1, 0).
        Assert.Equal(new StickInput(new Vector2(0, -1), true), w.Scene.Input.Stick);
    }

    [Fact]
    public void A_click_line_clicks_once_where_it_says()
    {
        var w = new TestWorld();
        var button = w.Add("Button").AddComponent<UiButton>();
        button.Size = new Vector2(100, 40);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        w.Scene.InputSource = Script("{\"t\": 0.1, \"click\": [640, 360]}", "{\"t\": 0.2, \"click\": [10, 10]}");
        w.Begin();

        // Twenty steps reach 0.4 s, past both clicks. The count of one shows that the first hit
        // the button without repeating and that the second, at (10, 10), missed it.
        w.Step(0.02f, 20);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_teleport_to_an_object_gone_since_the_start_is_logged_and_the_player_stays()
    {
        var w = new TestWorld();
        var player = w.Add("Player", new Vector3(1, 0, 1));
        var mark = w.Add("Mark", new Vector3(5, 0, 5));
        var script = Script("{\"t\": 0.1, \"teleport\": \"/Mark\"}");
        // The mark still exists here, so the check passes. It is destroyed only after Begin, which
        // leaves the missing target to be found during play, where it is logged instead of thrown.
        script.Check(w.Scene);
        w.Scene.InputSource = script;
        w.Begin();
        w.Scene.Destroy(mark);

        w.Step(0.02f, 10);

        Assert.Equal(new Vector3(1, 0, 1), player.Position);
        Assert.Contains("input line 1: teleport to /Mark: no such object", w.Log.Errors);
    }

    [Theory]
    [InlineData("{\"t\": 1, \"key\": \"Q\"}", "test-input: line 2: unknown key \"Q\" (the level reads Escape, F3, F9, N)")]
    [InlineData("{\"t\": 1, \"key\": \"NN\"}", "test-input: line 2: unknown key \"NN\"")]
    [InlineData("{\"t\": 1, \"teleport\": \"/Hall/Nowhere\"}", "test-input: line 2: teleport to /Hall/Nowhere: the level has no object /Hall/Nowhere")]
    public void A_script_naming_what_the_game_lacks_is_refused_before_the_level_starts(string line, string message)
    {
        var store = new MemoryKeyValueStore();

        var e = Assert.Throws<FormatException>(() =>
            new GameHost(ShippedLevel.Path, store, new MemoryLog(), script: Script("{\"t\": 0, \"key\": \"N\"}", line), templates: ShippedLevelFile.Templates, dev: true));

        Assert.StartsWith(message, e.Message);
        // The refusal comes out of the constructor, and by then nothing may have been written to
        // the player's store.
        Assert.Empty(store.Entries());
    }

    [Fact]
    public void The_keys_a_script_may_press_are_those_the_levels_components_read()
    {
        var w = new TestWorld();
        var toggle = w.Add("Toggle").AddComponent<KeyToggle>();
        // The accepted key names are gathered from the components in the scene, so this field is
        // what makes F3 known.
        TestWorld.Set(toggle, "_key", "F3");
        TestWorld.Set(toggle, "_target", w.Add("Counter"));

        // Lower case passes although the component says "F3": key names are matched without regard
        // to case.
        Script("{\"t\": 0, \"key\": \"f3\"}").Check(w.Scene);
        var e = Assert.Throws<FormatException>(() => Script("{\"t\": 0, \"key\": \"F3\"}", "{\"t\": 1, \"key\": \"N\"}").Check(w.Scene));

        Assert.Equal("test-input: line 2: unknown key \"N\" (the level reads F3)", e.Message);
    }

    [Fact]
    public void A_teleport_needs_a_player_and_a_running_game_checks_a_script_it_is_given()
    {
        var w = new TestWorld().Begin();
        var e = Assert.Throws<FormatException>(() => Script("{\"t\": 0, \"teleport\": \"/Scene\"}").Check(w.Scene));
        // The missing player is reported, not the target, because a teleport has nothing to move
        // without it.
        Assert.Equal("test-input: line 1: teleport to /Scene: the level has no object /Player", e.Message);

        var host = ShippedLevel.Start();
        Assert.Throws<FormatException>(() => host.Script = Script("{\"t\": 0, \"teleport\": \"/Nowhere\"}"));
        // The setter checks before it stores, so a refused script leaves the property as it was.
        Assert.Null(host.Script);
    }

    /// <summary>Notes the pad, focus and menu keys each frame.</summary>
    private sealed class PadProbe : Component
    {
        public List<string> Seen { get; } = new();

        protected internal override void Update()
        {
            var input = Scene.Input;
            // Buttons and keys are merged and sorted by ordinal, so the text does not depend on
            // the order in which the input lists them.
            var pressed = string.Join("+", input.PadPressed.Concat(input.KeysPressed).Order(StringComparer.Ordinal));
            // The invariant culture keeps 0.5 from being written as "0,5" on some machines, which
            // would break the comparison.
            Seen.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{input.PadStick.X},{input.PadStick.Y},{(input.WindowFocused ? "in" : "out")},{pressed}"));
        }
    }

    [Fact]
    public void Pad_buttons_and_menu_keys_last_a_frame_while_the_pads_stick_and_the_focus_hold_until_the_next_line()
    {
        var w = new TestWorld();
        var probe = w.Add("Probe").AddComponent<PadProbe>();
        w.Scene.InputSource = Script(
            "{\"t\": 0.02, \"pad\": [0.5, -1]}",
            "{\"t\": 0.04, \"button\": \"A\"}",
            "{\"t\": 0.04, \"key\": \"Down\"}",
            "{\"t\": 0.06, \"focus\": false}",
            "{\"t\": 0.08, \"pad\": [0, 0]}",
            "{\"t\": 0.08, \"focus\": true}");
        w.Begin();

        w.Step(0.02f, 5);

        // One entry per 0.02 s frame. A and Down share frame 2 and are gone in frame 3, where the
        // stick still holds and focus is lost. Frame 4 applies both 0.08 lines, and frame 5, with
        // nothing due, repeats their state.
        Assert.Equal(["0.5,-1,in,", "0.5,-1,in,A+Down", "0.5,-1,out,", "0,0,in,", "0,0,in,"], probe.Seen);
    }

    [Fact]
    public void While_the_game_is_paused_the_script_goes_on_at_the_frames_pace_and_after_it_at_game_time_plus_the_pause()
    {
        var w = new TestWorld();
        var probe = w.Add("Probe").AddComponent<KeyProbe>();
        var menu = w.Add("Menu");
        menu.AddComponent<UiFocusScope>().Pauses = true;
        // The menu is switched off before Begin so that the game starts unpaused; turning it on
        // later is what pauses.
        menu.SetActive(false);
        var presses = new List<double>();
        w.Scene.InputSource = Script("{\"t\": 0.1, \"key\": \"N\"}", "{\"t\": 0.3, \"key\": \"N\"}");
        w.Begin();
        // 0 ──0.06 pause── (0.1 pressed, paused: unseen) ── 0.16 resume ── game 0.2 + 0.1 paused = 0.3 pressed
        w.Step(0.02f, 3);
        menu.SetActive(true);
        // Script time runs from 0.06 to 0.16 and passes the press at 0.1, but the probe's Update
        // does not run while paused.
        w.Step(0.02f, 5);
        menu.SetActive(false);
        w.Step(0.02f, 2);
        // Still empty two frames after the resume: a press that fell in the pause is lost, not
        // delivered late.
        Assert.Empty(probe.Frames);
        // Game time counts 3 + 2 frames of 0.02 s and leaves out the five paused ones.
        Assert.Equal(0.1f, w.Scene.Clock.Time, 4);
        w.Step(0.02f, 10);
        // Game frames: the 3 before the pause, then from the resume on; 0.3 of script time is game time 0.2.
        Assert.Single(probe.Frames);
        // Script time 0.3 less the 0.1 s pause is game time 0.2, which is 10 frames of 0.02 s.
        // FrameCount skips paused frames too; counting them would give 15.
        Assert.Equal(10, probe.Frames[0]);
    }
}
