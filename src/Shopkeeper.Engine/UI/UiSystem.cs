using System.Numerics;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Input;

namespace Shopkeeper.Engine.UI;

/// <summary>The scene's screen-space UI: layout scale, button hits and clicks, the menu commands of the keyboard and
/// the gamepad, and the joysticks to sample.</summary>
public sealed class UiSystem
{
    /// <summary>Screen layouts are authored for a window 720 pixels high.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>The keys the menus read (arrows, Enter, Esc); an input script may press them in any level.</summary>
    public static readonly IReadOnlyList<string> MenuKeys = ["Up", "Down", "Left", "Right", "Enter", "Escape"];

    /// <summary>The gamepad buttons the menus read.</summary>
    public static readonly IReadOnlyList<string> PadButtons = ["A", "B", "Start", "Up", "Down", "Left", "Right"];

    /// <summary>How far the pad's stick must go to move the focus once; it moves again after coming back.</summary>
    public const float StickStep = 0.5f;

    internal readonly List<FloatingJoystick> Joysticks = new();
    internal readonly List<UiButton> Buttons = new();
    internal readonly List<UiFocusScope> Scopes = new();
    private readonly List<UiButton> _clickedThisFrame = new();
    // Only a window that had the focus can lose it (some desktops open a window without it).
    private bool _wasFocused;
    private bool _stickOut;
    private bool _wasHeld;
    private UiSlider? _dragged;

    /// <summary>Raised for each press of a button, before its calls run.</summary>
    public Signal<UiButton> OnButtonPressed { get; } = new();

    /// <summary>The player's interface scale (0.8 to 1.5 of the layout's size).</summary>
    public float UserScale { get; set; } = 1f;

    /// <summary>Whether the focus is shown: the keyboard or the pad moved it last, not the mouse.</summary>
    public bool ShowFocus { get; private set; }

    /// <summary>Asked for by the pad's Start, or by backing out (Esc, B) with no menu open.</summary>
    public Signal OnPauseRequested { get; } = new();

    /// <summary>The window lost the focus (another program came to the front).</summary>
    public Signal OnFocusLost { get; } = new();

    /// <summary>Pixels a layout pixel at the player's scale of 1: the window height over the layout's.</summary>
    public static float ScaleFor(Vector2 screen) => screen.Y <= 0 ? 1f : screen.Y / ReferenceHeight;

    /// <summary>Pixels a layout pixel: the window height over the layout's, times the player's scale.</summary>
    public float Scale(Vector2 screen) => ScaleFor(screen) * UserScale;

    /// <summary>The menu that takes the commands: the last opened that is still open.</summary>
    public UiFocusScope? TopScope
    {
        get
        {
            for (var i = Scopes.Count - 1; i >= 0; i--)
            {
                if (Scopes[i].IsActiveAndEnabled)
                {
                    return Scopes[i];
                }
            }
            return null;
        }
    }

    /// <summary>Whether an open menu stops the game.</summary>
    public bool PausesGame
    {
        get
        {
            foreach (var s in Scopes)
            {
                if (s.Pauses && s.IsActiveAndEnabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Whether <paramref name="button"/> shows the focus ring.</summary>
    public bool IsFocused(UiButton button) => ShowFocus && TopScope?.Focused == button;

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

    internal static bool GroupsInteractable(UiButton b)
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
        if (_wasFocused && !input.WindowFocused)
        {
            OnFocusLost.Raise();
        }
        _wasFocused = input.WindowFocused;
        Drag(input);
        // A button acts once a frame however many clicks reach it: a double click in one frame is one press.
        _clickedThisFrame.Clear();
        foreach (var click in input.Clicks)
        {
            ShowFocus = false;
            if (HitButton(click, input.ScreenSize) is { } button && !_clickedThisFrame.Contains(button))
            {
                _clickedThisFrame.Add(button);
                if (button.GetComponent<UiSlider>() is { } slider)
                {
                    SetFromPoint(slider, button, click, input.ScreenSize);
                }
                OnButtonPressed.Raise(button);
                button.OnClick.Invoke();
            }
        }
        // The joysticks before the menu commands: a menu a key opens this frame stops the steering from the next
        // frame on, as it stops the game.
        foreach (var j in Joysticks)
        {
            j.Sample(input, this);
        }
        Commands(input);
    }

    // A press that starts on a slider's track sets it from the pointer for as long as it is held.
    private void Drag(InputState input)
    {
        var held = input.MouseButtonDown && input.WindowFocused;
        if (held && !_wasHeld)
        {
            _dragged = HitButton(input.PointerPosition, input.ScreenSize)?.GetComponent<UiSlider>();
        }
        _wasHeld = held;
        if (!held || _dragged is not { IsActiveAndEnabled: true } slider || slider.GetComponent<UiButton>() is not { } track)
        {
            _dragged = null;
            return;
        }
        SetFromPoint(slider, track, input.PointerPosition, input.ScreenSize);
    }

    private static void SetFromPoint(UiSlider slider, UiButton track, Vector2 point, Vector2 screen)
    {
        var r = track.ScreenRect(screen);
        slider.SetFromShare(r.Z > 0 ? (point.X - r.X) / r.Z : 0f);
    }

    private void Commands(InputState input)
    {
        if (input.GetPadDown("Start"))
        {
            ShowFocus = true;
            OnPauseRequested.Raise();
        }
        if (input.GetKeyDown("Escape") || input.GetPadDown("B"))
        {
            Back();
        }
        if (input.GetKeyDown("Enter") || input.GetPadDown("A"))
        {
            Confirm();
        }
        var (dx, dy) = (0, 0);
        if (Pressed(input, "Up")) { dy--; }
        if (Pressed(input, "Down")) { dy++; }
        if (Pressed(input, "Left")) { dx--; }
        if (Pressed(input, "Right")) { dx++; }
        var stick = input.PadStick;
        var stickOut = stick.Length() >= StickStep;
        if (stickOut && !_stickOut)
        {
            if (MathF.Abs(stick.Y) >= MathF.Abs(stick.X)) { dy += MathF.Sign(stick.Y); }
            else { dx += MathF.Sign(stick.X); }
        }
        _stickOut = stickOut;
        if (dx != 0 || dy != 0)
        {
            Navigate(dx, dy, input.ScreenSize);
        }
    }

    private static bool Pressed(InputState input, string name) => input.GetKeyDown(name) || input.GetPadDown(name);

    private void Back()
    {
        ShowFocus = true;
        if (TopScope is { } scope)
        {
            scope.OnBack.Invoke();
        }
        else
        {
            OnPauseRequested.Raise();
        }
    }

    private void Confirm()
    {
        if (TopScope is not { } scope)
        {
            return;
        }
        ShowFocus = true;
        if (scope.Current() is { } button)
        {
            OnButtonPressed.Raise(button);
            button.OnClick.Invoke();
        }
    }

    private void Navigate(int dx, int dy, System.Numerics.Vector2 screen)
    {
        if (TopScope is not { } scope)
        {
            return;
        }
        var wasShown = ShowFocus;
        ShowFocus = true;
        var current = scope.Current();
        if (dx != 0 && current?.GetComponent<UiSlider>() is { } slider)
        {
            slider.Nudge(dx);
            return;
        }
        // The first move with the focus unseen only shows where it is.
        if (!wasShown)
        {
            return;
        }
        if (dy != 0)
        {
            scope.Move(dy);
        }
        else
        {
            scope.MoveAcross(dx, screen);
        }
    }
}
