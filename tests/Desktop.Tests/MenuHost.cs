using System.Numerics;
using Shopkeeper.Desktop.Menus;
using Shopkeeper.Engine;
using Shopkeeper.Game;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The shipped level with the program's menus, windowless, stepped at 60 Hz, with hands on the keyboard,
/// the pad and the mouse: what is pressed goes in with the next frame.</summary>
internal sealed class MenuHost : IInputSource
{
    private readonly List<string> _keys = new();
    private readonly List<string> _pad = new();

    public MenuHost(WindowSettings? settings = null, string? dataDir = null, MemoryKeyValueStore? store = null, bool title = false,
        IReadOnlyList<LocationEntry>? chain = null)
    {
        Menus = new MenuLayer(settings ?? new WindowSettings(), dataDir, Log) { ShowTitle = title };
        Host = new GameHost(TestPaths.ShippedScene, store ?? new MemoryKeyValueStore(), Log, extend: Menus.Attach, templates: ShippedLevelFile.Templates, dev: true, chain: chain)
        {
            Devices = this,
        };
    }

    public MemoryLog Log { get; } = new();
    public MenuLayer Menus { get; }
    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public PauseMenu Pause => Scene.Find("/Menus")!.GetComponent<PauseMenu>()!;
    public SceneObject Player => Scene.Find("/Player")!;

    public bool Focused { get; set; } = true;
    public bool MouseDown { get; set; }
    public Vector2 Pointer { get; set; }
    public Vector2 PadStick { get; set; }
    public Vector2? Click { get; set; }

    public void Sample(Scene scene)
    {
        var input = scene.Input;
        input.WindowFocused = Focused;
        input.MouseButtonDown = MouseDown;
        input.PointerPosition = Pointer;
        input.PadStick = PadStick;
        foreach (var k in _keys)
        {
            input.PressKey(k);
        }
        foreach (var b in _pad)
        {
            input.PressPad(b);
        }
        if (Click is { } c)
        {
            input.Click(c);
            Click = null;
        }
        _keys.Clear();
        _pad.Clear();
    }

    /// <summary>A key ("Escape", "Down") or, with <paramref name="pad"/>, a pad button ("Start", "A"), then a frame.</summary>
    public void Press(string name, bool pad = false)
    {
        (pad ? _pad : _keys).Add(name);
        Frames(1);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Host.Frame(1f / 60f);
        }
    }

    public UiButton Button(string path) => Scene.Find(path)!.GetComponent<UiButton>()!;

    public Vector2 Centre(UiButton b)
    {
        var r = b.ScreenRect(Scene.Input.ScreenSize);
        return new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
    }
}
