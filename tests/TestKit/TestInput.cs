using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Input;

namespace Shopkeeper.TestKit;

/// <summary>The input a test gives the scene, through the same seam as the window and the script: the stick, the
/// mouse, the pad's stick, the window's size and focus hold until changed; a key, a pad button or a click goes in
/// with the next frame only. <see cref="OnSample"/> runs last, for a test that acts by the frame.</summary>
public sealed class TestInput : IInputSource
{
    private readonly List<string> _keys = new();
    private readonly List<string> _pad = new();

    public StickInput? Stick { get; set; }

    /// <summary>The pad's left stick as a pad reports it (y down).</summary>
    public Vector2 Pad { get; set; }

    /// <summary>The screen the frame is laid out for; the scene's own when null.</summary>
    public Vector2? ScreenSize { get; set; }

    public bool MouseDown { get; set; }

    public Vector2 Pointer { get; set; }

    public bool Focused { get; set; } = true;

    /// <summary>A click for the next frame only.</summary>
    public Vector2? Click { get; set; }

    /// <summary>Runs after the rest of the frame's input is in.</summary>
    public Action<Scene>? OnSample { get; set; }

    public void PressKey(string key) => _keys.Add(key);

    public void PressPad(string button) => _pad.Add(button);

    public void Sample(Scene scene)
    {
        var input = scene.Input;
        if (ScreenSize is { } size)
        {
            input.ScreenSize = size;
        }
        input.Stick = Stick;
        input.PadStick = Pad;
        input.WindowFocused = Focused;
        input.MouseButtonDown = MouseDown;
        input.PointerPosition = Pointer;
        foreach (var key in _keys)
        {
            input.PressKey(key);
        }
        foreach (var button in _pad)
        {
            input.PressPad(button);
        }
        if (Click is { } c)
        {
            input.Click(c);
            Click = null;
        }
        _keys.Clear();
        _pad.Clear();
        OnSample?.Invoke(scene);
    }
}
