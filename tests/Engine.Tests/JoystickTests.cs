/*
 * Checks how FloatingJoystick turns a pointer drag, steering keys or a pad's stick into a
 * direction, and when it counts as held. Both classes build a scene with a joystick and a button
 * in the bottom right corner, then set values on the scene's input and run a frame so that the
 * joystick reads them. The first class covers drag geometry, key input, the held pointer and
 * letting go. The second covers IsHeld, the pad's stick and an open menu, which blocks steering.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Input;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Engine.Tests;

public sealed class JoystickTests
{
    private readonly Scene _scene = CoreTestKit.NewScene();
    private readonly FloatingJoystick _stick;

    public JoystickTests()
    {
        _stick = new SceneObject("Joystick").AddComponent<FloatingJoystick>();
        // These two values fix the numbers in the tests: in a window 720 high the ring is 90
        // pixels and the dead zone ends at 9 pixels.
        _stick.Radius = 90f;
        _stick.DeadZone = 0.1f;
        var button = new SceneObject("Button").AddComponent<UiButton>();
        // Bottom right: x 1130..1230, y 640..680 in a 1280 x 720 window.
        button.Anchor = new Vector2(1, 1);
        // The offset from the corner places the button's centre, here 1180, 660. The tests press
        // that point to hit the button.
        button.Offset = new Vector2(-100, -60);
        button.Size = new Vector2(100, 40);
        _scene.Add(_stick.SceneObject);
        _scene.Add(button.SceneObject);
        _scene.Begin();
    }

    private InputState Input => _scene.Input;

    /// <summary>
    /// The joystick takes in the pointer when a frame runs, so each helper ends with one. Press
    /// leaves the button down until a test lets it go.
    /// </summary>
    private void Press(Vector2 at)
    {
        Input.PointerPosition = at;
        Input.MouseButtonDown = true;
        _scene.Frame(1f / 60f);
    }

    /// <summary>
    /// Moves the pointer and leaves the mouse button as it was, so it is a drag only after Press.
    /// </summary>
    private void DragTo(Vector2 at)
    {
        Input.PointerPosition = at;
        _scene.Frame(1f / 60f);
    }

    /// <summary>
    /// The axes are the drag divided by the ring's radius, with y turned round because screen y
    /// grows downwards: 45 / 90 = 0.5. A drag of (90, -90) is about 127 long and is cut to 90, so
    /// the knob moves 63.64 each way and both axes read 0.7071. In a window 1440 high the radius is
    /// 180, so 90 pixels give 0.5.
    /// </summary>
    [Theory]
    [InlineData(720f, 45f, 0f, 0.5f, 0f, 445f, 300f)]
    [InlineData(720f, 0f, -45f, 0f, 0.5f, 400f, 255f)]
    [InlineData(720f, -30f, 60f, -0.3333333f, -0.6666667f, 370f, 360f)]
    // Beyond the ring the knob stops at the radius.
    [InlineData(720f, 900f, 0f, 1f, 0f, 490f, 300f)]
    [InlineData(720f, 90f, -90f, 0.7071068f, 0.7071068f, 463.63961f, 236.36039f)]
    // Inside the dead zone (a tenth of the radius) reads as zero, though the knob follows; at its edge it counts.
    [InlineData(720f, 8f, 0f, 0f, 0f, 408f, 300f)]
    [InlineData(720f, 9f, 0f, 0.1f, 0f, 409f, 300f)]
    // A window twice as high has a ring twice as large.
    [InlineData(1440f, 90f, 0f, 0.5f, 0f, 490f, 300f)]
    [InlineData(1440f, 0f, 360f, 0f, -1f, 400f, 480f)]
    public void A_drag_from_the_press_point_maps_to_axes_with_y_up(float windowHeight, float dx, float dy, float h, float v, float knobX, float knobY)
    {
        // The height is set before the press so that the whole drag is measured with the scaled
        // ring.
        Input.ScreenSize = new Vector2(1280, windowHeight);
        var origin = new Vector2(400, 300);
        Press(origin);
        Assert.True(_stick.IsDragging);
        Assert.Equal(origin, _stick.Origin);

        DragTo(origin + new Vector2(dx, dy));

        Assert.Equal(h, _stick.Horizontal, 5);
        Assert.Equal(v, _stick.Vertical, 5);
        Assert.Equal(knobX, _stick.Knob.X, 3);
        Assert.Equal(knobY, _stick.Knob.Y, 3);
        Assert.True(Input.PointerHeld);
    }

    /// <summary>
    /// Two keys at right angles are shortened to length 1, or 0.7071 on each axis, so a diagonal is
    /// no faster than a straight line.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, 1f, 0f)]
    [InlineData(false, true, false, false, -1f, 0f)]
    [InlineData(false, false, true, false, 0f, 1f)]
    [InlineData(true, false, true, false, 0.7071068f, 0.7071068f)]
    [InlineData(false, true, false, true, -0.7071068f, -0.7071068f)]
    public void Steering_keys_are_a_full_deflection_that_counts_as_a_held_pointer(bool right, bool left, bool forward, bool back, float h, float v)
    {
        Input.Stick = StickInput.FromKeys(right, left, forward, back);

        _scene.Frame(1f / 60f);

        Assert.Equal(h, _stick.Horizontal, 5);
        Assert.Equal(v, _stick.Vertical, 5);
        Assert.True(Input.PointerHeld);
        Assert.False(_stick.IsDragging);
    }

    [Theory]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, true, true)]
    [InlineData(false, false, false, false)]
    public void Steering_keys_that_cancel_out_are_no_stick(bool right, bool left, bool forward, bool back)
    {
        // The result is null, not a stick at zero. A stick that is present takes the pointer's
        // place, so a zero one would block a mouse drag while opposite keys are down.
        Assert.Null(StickInput.FromKeys(right, left, forward, back));
    }

    /// <summary>
    /// Without a stick, the pointer is held only if the button is down, the window has focus and
    /// the pointer is inside it. With a stick, its Held flag alone decides, and its deflection
    /// reaches the joystick even when Held is false or the window has no focus.
    /// </summary>
    public static TheoryData<StickInput?, bool, bool, bool, bool, float, bool> HeldRule => new()
    {
        // stick, mouse button down, window focused, pointer in window => held, horizontal, dragging
        { null, true, true, true, true, 0f, true },
        { null, true, false, true, false, 0f, false },
        { null, true, true, false, false, 0f, false },
        { null, false, true, true, false, 0f, false },
        // A stick takes the pointer's place: it says whether it is held, the button does not.
        { new StickInput(Vector2.Zero, Held: true), false, true, true, true, 0f, false },
        { new StickInput(new Vector2(1f, 0f), Held: false), true, true, true, false, 1f, false },
        { new StickInput(new Vector2(0.5f, 0f), Held: true), false, false, false, true, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(HeldRule))]
    public void The_joystick_and_the_held_pointer_read_the_same_input(StickInput? stick, bool down, bool focused, bool inWindow, bool held, float h, bool dragging)
    {
        Input.PointerPosition = new Vector2(400, 300);
        Input.Stick = stick;
        Input.MouseButtonDown = down;
        Input.WindowFocused = focused;
        Input.PointerInWindow = inWindow;

        _scene.Frame(1f / 60f);

        Assert.Equal(held, Input.PointerHeld);
        Assert.Equal(h, _stick.Horizontal, 5);
        Assert.Equal(dragging, _stick.IsDragging);
    }

    [Theory]
    [InlineData("button up")]
    [InlineData("focus lost")]
    [InlineData("pointer left the window")]
    public void The_joystick_lets_go(string how)
    {
        Press(new Vector2(400, 300));
        DragTo(new Vector2(480, 300));
        // Makes sure the drag was steering, so that the zero direction below shows a release and
        // not a drag that never began.
        Assert.NotEqual(0f, _stick.Horizontal);

        switch (how)
        {
            case "button up":
                Input.MouseButtonDown = false;
                break;
            case "focus lost":
                Input.WindowFocused = false;
                break;
            // Stands for the pointer leaving the window; a new case name without its own branch
            // would end up here too.
            default:
                Input.PointerInWindow = false;
                break;
        }
        _scene.Frame(1f / 60f);

        Assert.False(_stick.IsDragging);
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.False(Input.PointerHeld);
    }

    [Fact]
    public void A_press_on_a_button_does_not_start_the_joystick_even_when_dragged_off_it()
    {
        Press(new Vector2(1180, 660));
        Assert.False(_stick.IsDragging);

        // The pointer is now well away from the button, but where the press began still decides.
        DragTo(new Vector2(900, 500));
        Assert.False(_stick.IsDragging);
        Assert.Equal(Vector2.Zero, _stick.Direction);

        // The release needs a frame of its own; otherwise the next Press would look like the same
        // press going on.
        Input.MouseButtonDown = false;
        _scene.Frame(1f / 60f);
        Press(new Vector2(900, 500));
        Assert.True(_stick.IsDragging);
    }

    [Fact]
    public void Keys_let_go_while_the_pointer_presses_a_button_leave_no_deflection()
    {
        Input.Stick = StickInput.FromKeys(right: true, left: false, forward: false, back: false);
        Press(new Vector2(1180, 660));
        Assert.Equal(1f, _stick.Horizontal);

        // The mouse button is still down on the UI button. The joystick must neither keep the
        // keys' last direction nor take that press for a drag.
        Input.Stick = null;
        _scene.Frame(1f / 60f);

        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.False(_stick.IsDragging);
    }

    [Fact]
    public void A_joystick_switched_off_lets_go_and_reads_nothing_until_switched_on()
    {
        Press(new Vector2(400, 300));
        DragTo(new Vector2(480, 300));

        // Switching it off clears the state at once: the next two checks run before another frame.
        _stick.Enabled = false;
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.False(_stick.IsDragging);
        // The mouse button is still down, so this shows that a disabled joystick ignores a live
        // drag.
        DragTo(new Vector2(300, 300));
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.False(_stick.IsDragging);

        _stick.Enabled = true;
        // The button was never released, so a hold that is still going on is picked up again
        // without a new press.
        DragTo(new Vector2(310, 300));
        Assert.True(_stick.IsDragging);
    }
}

/// <summary>What walks: the joystick's hold, from a drag, the pad's stick or a stick in the input, never from a
/// press on a button or a press while a menu is open.</summary>
public sealed class JoystickHoldTests
{
    private readonly Scene _scene = CoreTestKit.NewScene();
    private readonly FloatingJoystick _stick;
    private readonly SceneObject _menu;

    public JoystickHoldTests()
    {
        _stick = new SceneObject("Joystick").AddComponent<FloatingJoystick>();
        // The radius keeps its default here; these tests use stick values or a long drag and do
        // not depend on the ring's size in pixels.
        _stick.DeadZone = 0.1f;
        var button = new SceneObject("Button").AddComponent<UiButton>();
        button.Anchor = new Vector2(1, 1);
        button.Offset = new Vector2(-100, -60);
        button.Size = new Vector2(100, 40);
        _menu = new SceneObject("Menu");
        // The focus scope is what makes this object count as an open menu while it is active.
        _menu.AddComponent<UiFocusScope>();
        // Starts closed, so a test has to open it before steering is blocked.
        _menu.SetActive(false);
        _scene.Add(_stick.SceneObject);
        _scene.Add(button.SceneObject);
        _scene.Add(_menu);
        _scene.Begin();
    }

    /// <summary>
    /// The dead zone ends at 0.1: that value counts and passes unchanged, while 0.09 reads as zero
    /// and not held. The pad's y is turned round, so -1 becomes 1 upwards, and (1, 1) is shortened
    /// to length 1.
    /// </summary>
    [Theory]
    // the pad's stick as a pad reports it (y down), held, horizontal, vertical
    [InlineData(0f, -1f, true, 0f, 1f)]
    [InlineData(0.5f, 0.5f, true, 0.5f, -0.5f)]
    [InlineData(1f, 1f, true, 0.7071068f, -0.7071068f)]
    [InlineData(0.1f, 0f, true, 0.1f, 0f)]
    [InlineData(0.09f, 0f, false, 0f, 0f)]
    [InlineData(0f, 0f, false, 0f, 0f)]
    public void The_pads_stick_holds_and_steers_outside_the_dead_zone(float x, float y, bool held, float h, float v)
    {
        _scene.Input.PadStick = new Vector2(x, y);
        _scene.Frame(1f / 60f);
        Assert.Equal(held, _stick.IsHeld);
        Assert.Equal(h, _stick.Horizontal, 5);
        Assert.Equal(v, _stick.Vertical, 5);
        Assert.False(_stick.IsDragging);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_menu_open_neither_the_keys_nor_the_pads_stick_steer(bool pad)
    {
        _menu.SetActive(true);
        if (pad)
        {
            _scene.Input.PadStick = new Vector2(0, -1);
        }
        else
        {
            _scene.Input.Stick = new StickInput(new Vector2(1, 0), Held: true);
        }
        _scene.Frame(1f / 60f);
        Assert.False(_stick.IsHeld);
        Assert.Equal(Vector2.Zero, _stick.Direction);
        // The input is left as it was, so closing the menu alone must bring the steering back in
        // the next frame.
        _menu.SetActive(false);
        _scene.Frame(1f / 60f);
        Assert.True(_stick.IsHeld);
    }

    [Theory]
    // where the press starts, whether a menu is open, whether it holds
    [InlineData(400f, 300f, false, true)]
    [InlineData(1180f, 660f, false, false)]
    [InlineData(400f, 300f, true, false)]
    public void A_press_holds_unless_it_starts_on_a_button_or_a_menu_is_open(float x, float y, bool menu, bool held)
    {
        _menu.SetActive(menu);
        _scene.Input.PointerPosition = new Vector2(x, y);
        _scene.Input.MouseButtonDown = true;
        _scene.Frame(1f / 60f);
        // Moves 200 pixels on both axes, which takes the second row's pointer off the button. The
        // result must still follow from where the press began.
        _scene.Input.PointerPosition = new Vector2(x - 200, y - 200);
        _scene.Frame(1f / 60f);
        Assert.Equal(held, _stick.IsHeld);
        Assert.Equal(held, _stick.IsDragging);
        // Letting go ends the hold in all three rows, including those where none had started.
        _scene.Input.MouseButtonDown = false;
        _scene.Frame(1f / 60f);
        Assert.False(_stick.IsHeld);
    }
}
