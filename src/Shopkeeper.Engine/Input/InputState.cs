using System.Numerics;

namespace Shopkeeper.Engine;

/// <summary>What the host saw of the player's devices this frame. The Desktop fills it from the window, tests and
/// replays from a script. Screen positions are in window pixels, y down.</summary>
public sealed class InputState
{
    private readonly HashSet<string> _keysPressed = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Vector2> _clicks = new();

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Pointer (left mouse button) position and whether it is down.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool MouseButtonDown { get; set; }

    /// <summary>Keyboard steering: WASD or arrows as a vector with y forward; zero when no key is held.</summary>
    public Vector2 KeyAxes { get; set; }

    /// <summary>A scripted joystick reading that overrides the pointer (replays and tests).</summary>
    public Vector2? ScriptedAxes { get; set; }
    public bool ScriptedHeld { get; set; }

    public bool WindowFocused { get; set; } = true;
    public bool PointerInWindow { get; set; } = true;

    public IReadOnlyCollection<string> KeysPressed => _keysPressed;
    public IReadOnlyList<Vector2> Clicks => _clicks;

    /// <summary>The key went down this frame (names as "N", "F12").</summary>
    public bool GetKeyDown(string key) => _keysPressed.Contains(key);

    public void PressKey(string key) => _keysPressed.Add(key);

    public void Click(Vector2 screenPoint) => _clicks.Add(screenPoint);

    /// <summary>Whether the primary pointer counts as held: a touch or mouse press, a held steering key, or the script.</summary>
    public bool PointerHeld =>
        ScriptedAxes.HasValue ? ScriptedHeld : KeyAxes != Vector2.Zero || (MouseButtonDown && WindowFocused && PointerInWindow);

    /// <summary>Forgets the one-frame events; the host calls it after the frame has run.</summary>
    public void EndFrame()
    {
        _keysPressed.Clear();
        _clicks.Clear();
    }
}
