using System.Numerics;

namespace Shopkeeper.Engine;

/// <summary>The floating joystick: a press anywhere that is not a button puts its centre there, dragging moves the
/// knob inside a ring, and the axes are the knob's offset over the ring's radius. A stick in the input (the
/// steering keys, a replay) takes the pointer's place. Sampled once at the start of every frame, from the input
/// alone; whether the pointer counts as held is the input's own rule.</summary>
public sealed class FloatingJoystick : Component
{
    // A press that began on a button belongs to the button until it is let go, wherever the pointer goes.
    private bool _pressOnButton;

    /// <summary>Ring radius in pixels at the reference resolution.</summary>
    [SceneField] public float Radius { get; set; } = 90f;

    /// <summary>Deflections shorter than this share of the radius read as zero.</summary>
    [SceneField] public float DeadZone { get; set; } = 0.1f;

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>Whether the ring is shown: the pointer is dragging it.</summary>
    public bool IsDragging { get; private set; }
    public Vector2 Origin { get; private set; }
    public Vector2 Knob { get; private set; }

    protected internal override void OnEnable() => Scene.Ui.Joysticks.Add(this);

    protected internal override void OnDisable()
    {
        Scene.Ui.Joysticks.Remove(this);
        Release();
    }

    internal void Sample(InputState input, UiSystem ui)
    {
        if (input.Stick is { } stick)
        {
            IsDragging = false;
            Set(stick.Axes);
            return;
        }
        if (!input.PointerHeld)
        {
            _pressOnButton = false;
            Release();
            return;
        }
        if (!IsDragging)
        {
            if (_pressOnButton || ui.HitButton(input.PointerPosition, input.ScreenSize) != null)
            {
                _pressOnButton = true;
                Release();
                return;
            }
            IsDragging = true;
            Origin = input.PointerPosition;
        }
        var scale = ui.Scale(input.ScreenSize);
        var offset = (input.PointerPosition - Origin) / scale;
        var len = offset.Length();
        if (len > Radius)
        {
            offset *= Radius / len;
        }
        Knob = Origin + offset * scale;
        var axes = Radius > 0f ? new Vector2(offset.X, -offset.Y) / Radius : Vector2.Zero;
        Set(axes);
    }

    private void Set(Vector2 axes)
    {
        if (axes.Length() < DeadZone)
        {
            axes = Vector2.Zero;
        }
        Horizontal = Math.Clamp(axes.X, -1f, 1f);
        Vertical = Math.Clamp(axes.Y, -1f, 1f);
    }

    private void Release()
    {
        IsDragging = false;
        Horizontal = 0f;
        Vertical = 0f;
    }
}
