using System.Numerics;

namespace Shopkeeper.Engine;

/// <summary>The scene's screen-space UI: layout scale, button hits and clicks, and the joysticks to sample.</summary>
public sealed class UiSystem
{
    /// <summary>Screen layouts are authored for a window 720 pixels high.</summary>
    public const float ReferenceHeight = 720f;

    internal readonly List<FloatingJoystick> Joysticks = new();
    internal readonly List<UiButton> Buttons = new();
    private readonly List<UiButton> _clickedThisFrame = new();

    /// <summary>Raised for each press of a button, before its calls run.</summary>
    public Signal<UiButton> OnButtonPressed { get; set; } = new();

    public static float ScaleFor(Vector2 screen) => screen.Y <= 0 ? 1f : screen.Y / ReferenceHeight;

    public float Scale(Vector2 screen) => ScaleFor(screen);

    /// <summary>The top-most interactable button under <paramref name="point"/>, if any.</summary>
    public UiButton? HitButton(Vector2 point, Vector2 screen)
    {
        for (var i = Buttons.Count - 1; i >= 0; i--)
        {
            var b = Buttons[i];
            if (b.IsActiveAndEnabled && b.Interactable && GroupsInteractable(b) && b.Contains(point, screen))
            {
                return b;
            }
        }
        return null;
    }

    private static bool GroupsInteractable(UiButton b)
    {
        for (var o = b.SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<CanvasGroup>() is { Interactable: false })
            {
                return false;
            }
        }
        return true;
    }

    internal void Sample(InputState input)
    {
        // A button acts once a frame however many clicks reach it: a double click in one frame is one press.
        _clickedThisFrame.Clear();
        foreach (var click in input.Clicks)
        {
            if (HitButton(click, input.ScreenSize) is { } button && !_clickedThisFrame.Contains(button))
            {
                _clickedThisFrame.Add(button);
                OnButtonPressed.Raise(button);
                button.OnClick.Invoke();
            }
        }
        foreach (var j in Joysticks)
        {
            j.Sample(input, this);
        }
    }
}
