using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Engine.Input;

/// <summary>The floating joystick: a press anywhere that is not a button puts its centre there, dragging moves the
/// knob inside a ring, and the axes are the knob's offset over the ring's radius. A stick in the input (the
/// steering keys, a replay) takes the pointer's place, and so does the gamepad's left stick while it is out of the
/// dead zone. Sampled once at the start of every frame, from the input alone. <see cref="IsHeld"/> is what walks:
/// a pointer held on a button never does.</summary>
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

    /// <summary>Whether the player is steering this frame: a held stick, the pad's stick out of the dead zone, or a
    /// held pointer that did not start on a button.</summary>
    public bool IsHeld { get; private set; }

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
        // While a menu is open it takes the keys, the pad and the pointer: nothing steers, and a press held from
        // then on steers nothing until it is let go.
        if (ui.TopScope != null)
        {
            _pressOnButton = input.Stick == null && input.PointerHeld;
            Release();
            return;
        }
        if (input.Stick is { } stick)
        {
            IsDragging = false;
            IsHeld = stick.Held;
            Set(stick.Axes);
            return;
        }
        // The pad reports y down; the joystick's vertical axis is forward.
        var pad = new Vector2(input.PadStick.X, -input.PadStick.Y);
        if (pad != Vector2.Zero && pad.Length() >= DeadZone)
        {
            IsDragging = false;
            IsHeld = true;
            Set(pad.Length() > 1f ? Vector2.Normalize(pad) : pad);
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
        IsHeld = true;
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
        IsHeld = false;
        Horizontal = 0f;
        Vertical = 0f;
    }
}
