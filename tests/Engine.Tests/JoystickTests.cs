using System.Numerics;

namespace Shopkeeper.Engine.Tests;

public sealed class JoystickTests
{
    private readonly Scene _scene = CoreTestKit.NewScene();
    private readonly FloatingJoystick _stick;

    public JoystickTests()
    {
        _stick = new SceneObject("Joystick").AddComponent<FloatingJoystick>();
        _stick.Radius = 90f;
        _stick.DeadZone = 0.1f;
        var button = new SceneObject("Button").AddComponent<UiButton>();
        // Bottom right: x 1130..1230, y 640..680 in a 1280 x 720 window.
        button.Anchor = new Vector2(1, 1);
        button.Offset = new Vector2(-100, -60);
        button.Size = new Vector2(100, 40);
        _scene.Add(_stick.SceneObject);
        _scene.Add(button.SceneObject);
        _scene.Begin();
    }

    private InputState Input => _scene.Input;

    private void Press(Vector2 at)
    {
        Input.PointerPosition = at;
        Input.MouseButtonDown = true;
        _scene.Frame(1f / 60f);
    }

    private void DragTo(Vector2 at)
    {
        Input.PointerPosition = at;
        _scene.Frame(1f / 60f);
    }

    [Theory]
    [InlineData(720f, 45f, 0f, 0.5f, 0f)]
    [InlineData(720f, 0f, -45f, 0f, 0.5f)]
    [InlineData(720f, -30f, 60f, -0.3333333f, -0.6666667f)]
    // Beyond the ring the knob stops at the radius.
    [InlineData(720f, 900f, 0f, 1f, 0f)]
    [InlineData(720f, 90f, -90f, 0.7071068f, 0.7071068f)]
    // Inside the dead zone (a tenth of the radius) reads as zero.
    [InlineData(720f, 8f, 0f, 0f, 0f)]
    // A window twice as high has a ring twice as large.
    [InlineData(1440f, 90f, 0f, 0.5f, 0f)]
    [InlineData(1440f, 0f, 360f, 0f, -1f)]
    public void A_drag_from_the_press_point_maps_to_axes_with_y_up(float windowHeight, float dx, float dy, float h, float v)
    {
        Input.ScreenSize = new Vector2(1280, windowHeight);
        var origin = new Vector2(400, 300);
        Press(origin);
        Assert.True(_stick.IsDragging);
        Assert.Equal(origin, _stick.Origin);

        DragTo(origin + new Vector2(dx, dy));

        Assert.Equal(h, _stick.Horizontal, 5);
        Assert.Equal(v, _stick.Vertical, 5);
        Assert.True(Input.PointerHeld);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(1f, 1f, 0.7071068f, 0.7071068f)]
    [InlineData(-1f, -1f, -0.7071068f, -0.7071068f)]
    public void Steering_keys_give_a_full_deflection_and_count_as_a_held_pointer(float kx, float ky, float h, float v)
    {
        Input.KeyAxes = new Vector2(kx, ky);

        _scene.Frame(1f / 60f);

        Assert.Equal(h, _stick.Horizontal, 5);
        Assert.Equal(v, _stick.Vertical, 5);
        Assert.True(Input.PointerHeld);
        Assert.False(_stick.IsDragging);
    }

    [Theory]
    [InlineData("button up")]
    [InlineData("focus lost")]
    [InlineData("pointer left the window")]
    public void The_joystick_lets_go(string how)
    {
        Press(new Vector2(400, 300));
        DragTo(new Vector2(480, 300));
        Assert.NotEqual(0f, _stick.Horizontal);

        switch (how)
        {
            case "button up":
                Input.MouseButtonDown = false;
                break;
            case "focus lost":
                Input.WindowFocused = false;
                break;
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

        DragTo(new Vector2(900, 500));
        Assert.False(_stick.IsDragging);
        Assert.Equal(Vector2.Zero, _stick.Direction);

        Input.MouseButtonDown = false;
        _scene.Frame(1f / 60f);
        Press(new Vector2(900, 500));
        Assert.True(_stick.IsDragging);
    }
}
