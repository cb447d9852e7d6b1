using System.Numerics;

namespace Shopkeeper.Engine.Input;

/// <summary>What the scene's input source saw of the player's devices this frame. Screen positions are in window
/// pixels, y down. Keys pressed and clicks last one frame: the scene forgets them when its frame ends.</summary>
public sealed class InputState
{
    private readonly HashSet<string> _keysPressed = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Vector2> _clicks = new();
    private readonly HashSet<string> _padPressed = new(StringComparer.OrdinalIgnoreCase);

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Pointer (left mouse button) position and whether it is down.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool MouseButtonDown { get; set; }

    public bool WindowFocused { get; set; } = true;
    public bool PointerInWindow { get; set; } = true;

    /// <summary>Steering that is not the pointer (the steering keys, a replayed stick); while there is one, the
    /// pointer neither steers nor counts as held.</summary>
    public StickInput? Stick { get; set; }

    /// <summary>The first gamepad's left stick as the pad reports it: x right, y down, each in [-1, 1].</summary>
    public Vector2 PadStick { get; set; }

    /// <summary>Pad buttons pressed this frame: "A", "B", "Start", "Up", "Down", "Left", "Right".</summary>
    public IReadOnlyCollection<string> PadPressed => _padPressed;

    public IReadOnlyCollection<string> KeysPressed => _keysPressed;
    public IReadOnlyList<Vector2> Clicks => _clicks;

    /// <summary>Whether the primary pointer counts as held: the stick says so, or, without one, the mouse button is
    /// down over the focused window.</summary>
    public bool PointerHeld => Stick is { } stick ? stick.Held : MouseButtonDown && WindowFocused && PointerInWindow;

    /// <summary>The key went down this frame (names as "N", "F12").</summary>
    public bool GetKeyDown(string key) => _keysPressed.Contains(key);

    public void PressKey(string key) => _keysPressed.Add(key);

    public void Click(Vector2 screenPoint) => _clicks.Add(screenPoint);

    public bool GetPadDown(string button) => _padPressed.Contains(button);

    public void PressPad(string button) => _padPressed.Add(button);

    internal void EndFrame()
    {
        _keysPressed.Clear();
        _clicks.Clear();
        _padPressed.Clear();
    }
}
