/*
 * Checks how the interface answers keys, pad buttons, the stick and the pointer, from the order of
 * the focus to pausing menus and sliders. Menu builds a begun scene with one focus scope and
 * writes what its buttons, its slider, back and pause requests do into a single list, Pressed, so
 * a test can compare the whole sequence as text. Input is only queued or set on the scene's input
 * and takes effect when a frame runs; Keys steps one frame for each press, while pointer and stick
 * tests step their own. Tests that change the setup do so on the finished menu, and a few build
 * scenes or objects of their own.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Engine.Tests;

/// <summary>Menus worked by keys and a pad: the focus order, confirm, back, the pause a menu brings, sliders, and
/// the stick's single steps.</summary>
public sealed class UiFocusTests
{
    // A menu of three buttons in a column (a, b, c), and a slider d, under one scope; what each press did.
    private sealed class Menu
    {
        /// <summary>
        /// The focus starts empty: no button has it until the first press. Pauses is set before the
        /// scene begins, so a pausing menu holds the game from the start.
        /// </summary>
        public Menu(bool pauses = false)
        {
            Scene = CoreTestKit.NewScene();
            Root = new SceneObject("Menu");
            Scope = Root.AddComponent<UiFocusScope>();
            Scope.Pauses = pauses;
            Scope.OnBack.AddListener(() => Pressed.Add("back"));
            foreach (var (name, y) in new[] { ("a", -100f), ("b", 0f), ("c", 100f) })
            {
                var b = Button(name, y);
                // Each turn of a foreach has its own name variable, so each button logs its own
                // letter.
                b.OnClick.AddListener(() => Pressed.Add(name));
            }
            var track = Button("d", 200);
            // The slider sits on the same object as a button, which gives it its place in the
            // focus order and its track. That button has no click listener, so d appears in the
            // list only through a changed value.
            Slider = track.SceneObject.AddComponent<UiSlider>();
            Slider.Min = 0;
            Slider.Max = 100;
            Slider.Step = 10;
            Slider.OnChanged.Subscribe(v => Pressed.Add("d=" + v));
            Scene.Add(Root);
            Scene.Ui.OnPauseRequested.Subscribe(() => Pressed.Add("pause"));
            Scene.Begin();
        }

        public Scene Scene { get; }
        public SceneObject Root { get; }
        public UiFocusScope Scope { get; }
        public UiSlider Slider { get; }
        public List<string> Pressed { get; } = new();

        private UiButton Button(string name, float y)
        {
            var o = new SceneObject(name);
            o.SetParent(Root, keepWorld: false);
            var b = o.AddComponent<UiButton>();
            b.Offset = new Vector2(0, y);
            b.Size = new Vector2(200, 50);
            return b;
        }

        /// <summary>
        /// The scope may have no focused button; "none" lets the test data name that case.
        /// </summary>
        public string Focused => Scope.Focused?.SceneObject.Name ?? "none";

        /// <summary>
        /// Takes names parted by spaces. A frame follows each press, so that two equal presses in a
        /// row count as two and each one sees the focus the last one left.
        /// </summary>
        public void Keys(string keys, bool pad = false)
        {
            foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (pad)
                {
                    Scene.Input.PressPad(k);
                }
                else
                {
                    Scene.Input.PressKey(k);
                }
                Scene.Frame(1f / 60f);
            }
        }
    }

    /// <summary>
    /// The first Down lands on a, and the order wraps at both ends: a fifth Down returns to a, and
    /// Up from a goes to d. Enter without a focus both focuses a and presses it. Left and Right
    /// move along the buttons, but on the slider they change its value by its step, as the last row
    /// shows: 10, 20, 10.
    /// </summary>
    [Theory]
    // presses, the focus after them, what was pressed
    [InlineData("Down", "a", "")]
    [InlineData("Down Down", "b", "")]
    [InlineData("Down Down Down Down", "d", "")]
    [InlineData("Down Down Down Down Down", "a", "")]
    [InlineData("Down Up", "d", "")]
    [InlineData("Right Right", "b", "")]
    [InlineData("Left Left", "d", "")]
    [InlineData("Enter", "a", "a")]
    [InlineData("Down Down Enter Enter", "b", "b b")]
    [InlineData("Escape", "none", "back")]
    [InlineData("Down Down Down Down Right Right Left", "d", "d=10 d=20 d=10")]
    public void Keys_move_the_focus_round_the_buttons_press_them_and_back_out(string keys, string focus, string pressed)
    {
        foreach (var pad in new[] { false, true })
        {
            var m = new Menu();
            // The arrows have the same names on both devices; only confirm and back are renamed
            // for the pad.
            m.Keys(pad ? keys.Replace("Enter", "A").Replace("Escape", "B") : keys, pad);
            Assert.Equal(focus, m.Focused);
            Assert.Equal(pressed, string.Join(' ', m.Pressed));
            Assert.Equal(keys.Contains("Down") || keys.Contains("Up") || keys.Contains("Left") || keys.Contains("Right") || keys.Contains("Enter") || keys.Contains("Escape"),
                m.Scene.Ui.ShowFocus);
        }
    }

    [Fact]
    public void The_pads_stick_steps_the_focus_once_per_flick()
    {
        var m = new Menu();
        m.Keys("Down");
        // Out past half way (down is +y on a pad): one step, however long it is held; back to rest, out again.
        m.Scene.Input.PadStick = new Vector2(0.1f, 0.8f);
        m.Scene.Frames(2);
        Assert.Equal("b", m.Focused);
        // A stick at 0.4 is under half way and counts as back at rest, so the next push is a new
        // flick.
        m.Scene.Input.PadStick = new Vector2(0, 0.4f);
        m.Scene.Frames(1);
        m.Scene.Input.PadStick = new Vector2(0, -0.9f);
        m.Scene.Frames(1);
        Assert.Equal("a", m.Focused);
        // Sideways on a slider moves the slider.
        m.Scene.Input.PadStick = Vector2.Zero;
        m.Scene.Frames(1);
        // Wraps from a up to d, the slider, where the sideways push then adds one step of 10.
        m.Keys("Up");
        m.Scene.Input.PadStick = new Vector2(0.7f, 0.2f);
        m.Scene.Frames(1);
        Assert.Equal(10f, m.Slider.Value);
        // Exactly half way counts, and a diagonal goes up or down.
        m.Scene.Input.PadStick = Vector2.Zero;
        m.Scene.Frames(1);
        // Neither axis reaches 0.5 alone, but the stick's length does, at about 0.57. With both
        // parts equal the vertical one wins, and negative y is up, so the focus goes from d to c.
        m.Scene.Input.PadStick = new Vector2(0.4f, -0.4f);
        m.Scene.Frames(1);
        Assert.Equal("c", m.Focused);
        m.Scene.Input.PadStick = Vector2.Zero;
        m.Scene.Frames(1);
        m.Scene.Input.PadStick = new Vector2(0, 0.5f);
        m.Scene.Frames(1);
        Assert.Equal("d", m.Focused);
    }

    [Fact]
    public void With_no_menu_open_back_and_start_ask_for_the_pause_and_confirm_presses_nothing()
    {
        var m = new Menu();
        m.Root.SetActive(false);
        m.Keys("Escape Enter Down");
        m.Keys("B Start A", pad: true);
        // Escape, B and Start each ask once; Enter, A and Down leave nothing in the list.
        Assert.Equal("pause pause pause", string.Join(' ', m.Pressed));
        Assert.Null(m.Scene.Ui.TopScope);
        Assert.True(m.Scene.Ui.ShowFocus);
        // The interface only asks for a pause. Nothing here answers by opening a pausing menu, so
        // the game runs on.
        Assert.False(m.Scene.IsPaused);
    }

    [Fact]
    public void The_last_menu_opened_takes_the_presses_and_a_closed_one_forgets_its_focus()
    {
        var m = new Menu();
        m.Keys("Down Down");
        var top = new SceneObject("Top");
        var scope = top.AddComponent<UiFocusScope>();
        var only = top.AddComponent<UiButton>();
        var hits = 0;
        only.OnClick.AddListener(() => hits++);
        m.Scene.Add(top);
        m.Keys("Enter");
        Assert.Equal(1, hits);
        // The menu underneath keeps its focus while it is covered, which is why the Enter after
        // the top one closes presses b. Only switching the menu itself off clears it.
        Assert.Equal("b", m.Focused);
        top.SetActive(false);
        m.Keys("Enter");
        Assert.Equal("b", string.Join(' ', m.Pressed));
        m.Root.SetActive(false);
        m.Root.SetActive(true);
        Assert.Equal("none", m.Focused);
        Assert.Same(m.Scope, m.Scene.Ui.TopScope);
        _ = scope;
    }

    [Fact]
    public void A_menu_that_does_not_pause_leaves_the_game_running_and_a_click_hides_the_focus()
    {
        var m = new Menu();
        m.Keys("Down");
        Assert.False(m.Scene.IsPaused);
        Assert.True(m.Scene.Ui.IsFocused(m.Scope.Focused!));
        // This point lies on none of the buttons: a click anywhere turns the shown focus off.
        m.Scene.Input.Click(new Vector2(5, 5));
        m.Scene.Frames(1);
        Assert.False(m.Scene.Ui.ShowFocus);
        // The scope still remembers its button; IsFocused also asks whether the focus is being
        // shown.
        Assert.False(m.Scene.Ui.IsFocused(m.Scope.Focused!));
    }

    [Fact]
    public void A_press_by_key_or_click_is_told_as_a_button_press()
    {
        var m = new Menu();
        var told = new List<string>();
        m.Scene.Ui.OnButtonPressed.Subscribe(b => told.Add(b.SceneObject.Name));
        m.Keys("Enter");
        // The rectangle holds x, y, width and height, so one pixel in from its corner is inside
        // the button.
        var c = m.Root.FindChild("c")!.GetComponent<UiButton>()!.ScreenRect(m.Scene.Input.ScreenSize);
        m.Scene.Input.Click(new Vector2(c.X + 1, c.Y + 1));
        m.Scene.Frames(1);
        Assert.Equal(["a", "c"], told);
        Assert.Equal("a c", string.Join(' ', m.Pressed));
    }

    [Fact]
    public void A_focused_button_that_can_no_longer_take_the_focus_gives_it_to_the_first()
    {
        var m = new Menu();
        m.Keys("Down Down");
        m.Root.FindChild("b")!.GetComponent<UiButton>()!.Interactable = false;
        // The same press that finds b locked moves on to a and presses it; it is not spent on
        // moving the focus.
        m.Keys("Enter");
        Assert.Equal("a", string.Join(' ', m.Pressed));
    }

    [Fact]
    public void A_menu_without_buttons_takes_the_presses_and_does_nothing()
    {
        var scene = CoreTestKit.NewScene();
        var empty = new SceneObject("Empty");
        var scope = empty.AddComponent<UiFocusScope>();
        scene.Add(empty);
        scene.Begin();
        // One press to move, one to confirm and one sideways: each must cope with an empty list of
        // buttons without a fault being counted.
        foreach (var k in new[] { "Down", "Enter", "Right" })
        {
            scene.Input.PressKey(k);
            scene.Frame(1f / 60f);
        }
        Assert.Null(scope.Focused);
        Assert.Equal(0, scene.FaultCount);
    }

    [Fact]
    public void Buttons_that_are_locked_or_under_a_locked_group_take_no_click()
    {
        var m = new Menu();
        var a = m.Root.FindChild("a")!.GetComponent<UiButton>()!;
        var b = m.Root.FindChild("b")!.GetComponent<UiButton>()!;
        a.Interactable = false;
        var group = new SceneObject("Group");
        // b itself stays interactable; only the group above it is locked. Its rectangle is read
        // after the move under the group, so the click is aimed at where it now stands.
        group.AddComponent<CanvasGroup>().Interactable = false;
        group.SetParent(m.Root, keepWorld: false);
        b.SceneObject.SetParent(group, keepWorld: false);
        foreach (var button in new[] { a, b })
        {
            var r = button.ScreenRect(m.Scene.Input.ScreenSize);
            m.Scene.Input.Click(new Vector2(r.X + 1, r.Y + 1));
            m.Scene.Frames(1);
        }
        Assert.Empty(m.Pressed);
        Assert.Equal(["c", "d"], m.Scope.Buttons.Select(x => x.SceneObject.Name));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(0.8f)]
    public void The_players_interface_scale_scales_every_element_about_its_anchor(float scale)
    {
        var m = new Menu();
        var c = m.Root.FindChild("c")!.GetComponent<UiButton>()!;
        m.Scene.Ui.UserScale = scale;
        var r = c.ScreenRect(new Vector2(1280, 720));
        // 200 x 50 at 100 below the centre, at the 720-pixel layout.
        Assert.Equal(new Vector4(640 - 100 * scale, 360 + 100 * scale - 25 * scale, 200 * scale, 50 * scale), r);
        // 1080 pixels are 1.5 times the 720-pixel layout, and the player's scale multiplies that.
        Assert.Equal(1.5f * scale, m.Scene.Ui.Scale(new Vector2(1920, 1080)), 5);
    }

    /// <summary>
    /// Either flag alone is enough to leave a button out, so the second Down goes from a straight
    /// to d.
    /// </summary>
    [Fact]
    public void A_button_that_cannot_take_the_focus_is_passed_over()
    {
        var m = new Menu();
        m.Root.FindChild("b")!.GetComponent<UiButton>()!.Interactable = false;
        m.Root.FindChild("c")!.GetComponent<UiButton>()!.Focusable = false;
        m.Keys("Down Down");
        Assert.Equal("d", m.Focused);
        Assert.Equal(["a", "d"], m.Scope.Buttons.Select(b => b.SceneObject.Name));
    }

    [Fact]
    public void A_menu_that_pauses_stops_every_clock_of_the_game_and_steps_nothing_while_the_interface_goes_on()
    {
        var m = new Menu(pauses: true);
        var recorder = new SceneObject("Recorder").AddComponent<Recorder>();
        m.Scene.Add(recorder.SceneObject);
        m.Scene.Frames(1);
        var clock = m.Scene.Clock;
        var updates = 0;
        recorder.OnEveryUpdate = () => updates++;
        // Taken after one frame with the menu already open, so these are the values that must
        // stand still.
        var (time, unscaled, frames) = (clock.Time, clock.UnscaledTime, clock.FrameCount);
        var interfaceTime = clock.InterfaceTime;

        // Paused: the game's clocks stand, nothing steps, the menu still takes its presses.
        m.Keys("Down Enter");
        m.Scene.Frames(10);
        Assert.True(m.Scene.IsPaused);
        Assert.Equal((time, unscaled, frames, 0), (clock.Time, clock.UnscaledTime, clock.FrameCount, updates));
        Assert.Equal(0f, clock.DeltaTime);
        // Two frames from the two presses and ten more make 12/60 s on the interface's own clock.
        Assert.Equal(interfaceTime + 12.0 / 60.0, clock.InterfaceTime, 6);
        Assert.Equal("a", string.Join(' ', m.Pressed));

        // Closed during a frame: the game goes on from the next one.
        m.Root.SetActive(false);
        m.Scene.Frames(1);
        Assert.Equal(time + 1f / 60f, clock.Time, 6);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void A_slider_is_set_where_a_click_lands_along_its_track_and_follows_a_held_pointer()
    {
        var m = new Menu();
        var track = m.Slider.GetComponent<UiButton>()!.ScreenRect(m.Scene.Input.ScreenSize);
        var y = track.Y + track.W / 2;
        m.Slider.Min = 20;
        m.Scene.Input.Click(new Vector2(track.X + track.Z * 0.5f, y));
        m.Scene.Frames(1);
        // Half of the range from 20 to 100 is 40, and 20 + 40 = 60: the minimum is counted in.
        Assert.Equal(60f, m.Slider.Value);
        m.Slider.Min = 0;
        m.Scene.Input.Click(new Vector2(track.X + track.Z * 0.31f, y));
        m.Scene.Frames(1);
        // 31 on a range of 0 to 100 is rounded to the nearest step of 10.
        Assert.Equal(30f, m.Slider.Value);
        // Pressed on the track, dragged past its right end: the end.
        m.Scene.Input.PointerPosition = new Vector2(track.X + track.Z * 0.5f, y);
        m.Scene.Input.MouseButtonDown = true;
        m.Scene.Frames(1);
        Assert.Equal(50f, m.Slider.Value);
        // Far below the track as well as past its end: once held, the slider follows the pointer's
        // x alone and stops at its maximum.
        m.Scene.Input.PointerPosition = new Vector2(track.X + track.Z * 2f, y + 300);
        m.Scene.Frames(1);
        Assert.Equal(100f, m.Slider.Value);
        // A press that starts off the track moves nothing.
        m.Scene.Input.MouseButtonDown = false;
        m.Scene.Frames(1);
        m.Scene.Input.PointerPosition = new Vector2(track.X - 50, y);
        m.Scene.Input.MouseButtonDown = true;
        m.Scene.Frames(1);
        // Five pixels into the track would set a value near the minimum if the held button
        // counted. The press began outside, so the slider stays at 100.
        m.Scene.Input.PointerPosition = new Vector2(track.X + 5, y);
        m.Scene.Frames(1);
        Assert.Equal(100f, m.Slider.Value);
        Assert.Equal(1f, m.Slider.Fill);
    }

    /// <summary>
    /// Values are first held to the range and rounded to the nearest step: 47 goes down to 45 and
    /// 48 up to 50. A step of 0 means no rounding, so 93.5 stays.
    /// </summary>
    [Theory]
    // min, max, step, set, value
    [InlineData(0, 100, 5, 47, 45)]
    [InlineData(0, 100, 5, 48, 50)]
    [InlineData(80, 150, 10, 200, 150)]
    [InlineData(80, 150, 10, 10, 80)]
    [InlineData(50, 100, 5, 73, 75)]
    [InlineData(80, 150, 0, 93.5f, 93.5f)]
    public void A_slider_keeps_to_its_range_and_steps(float min, float max, float step, float set, float value)
    {
        var m = new Menu();
        m.Slider.Min = min;
        m.Slider.Max = max;
        m.Slider.Step = step;
        m.Slider.Value = set;
        Assert.Equal(value, m.Slider.Value);
        Assert.Equal((value - min) / (max - min), m.Slider.Fill, 5);
        // Shown, not changed: no signal.
        m.Pressed.Clear();
        // Setting Value may have logged changes, so the list is cleared first. Show moves the
        // slider without raising OnChanged.
        m.Slider.Show(min);
        Assert.Empty(m.Pressed);
        Assert.Equal(min, m.Slider.Value);
    }

    [Fact]
    public void Losing_the_focus_is_told_once_and_only_after_the_window_had_it()
    {
        var m = new Menu();
        var lost = 0;
        m.Scene.Ui.OnFocusLost.Subscribe(() => lost++);
        // The window has not yet been seen with the focus, so three frames without it are not a
        // loss.
        m.Scene.Input.WindowFocused = false;
        m.Scene.Frames(3);
        Assert.Equal(0, lost);
        m.Scene.Input.WindowFocused = true;
        m.Scene.Frames(1);
        m.Scene.Input.WindowFocused = false;
        // The signal belongs to the change from focused to unfocused; the two frames after it add
        // no more.
        m.Scene.Frames(3);
        Assert.Equal(1, lost);
    }
}
