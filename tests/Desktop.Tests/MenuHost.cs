using System.Numerics;
using Shopkeeper.Desktop.Menus;
using Shopkeeper.Desktop.Platform;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The shipped level with the program's menus, windowless, stepped at 60 Hz, with hands on the keyboard,
/// the pad and the mouse: what is pressed goes in with the next frame.</summary>
internal sealed class MenuHost
{
    public MenuHost(WindowSettings? settings = null, string? dataDir = null, MemoryKeyValueStore? store = null, bool title = false,
        IReadOnlyList<LocationEntry>? chain = null)
    {
        Menus = new MenuLayer(settings ?? new WindowSettings(), dataDir, Log) { ShowTitle = title };
        Host = new GameHost(ShippedLevel.InRepository, store ?? new MemoryKeyValueStore(), Log, extend: Menus.Attach, templates: ShippedLevelFile.Templates, dev: true, chain: chain)
        {
            Devices = Input,
        };
    }

    /// <summary>The hands on the devices.</summary>
    public TestInput Input { get; } = new();
    public MemoryLog Log { get; } = new();
    public MenuLayer Menus { get; }
    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public PauseMenu Pause => Scene.Find("/Menus")!.GetComponent<PauseMenu>()!;
    public SceneObject Player => Scene.Find("/Player")!;

    public bool Focused { get => Input.Focused; set => Input.Focused = value; }
    public bool MouseDown { get => Input.MouseDown; set => Input.MouseDown = value; }
    public Vector2 Pointer { get => Input.Pointer; set => Input.Pointer = value; }
    public Vector2 PadStick { get => Input.Pad; set => Input.Pad = value; }
    public Vector2? Click { get => Input.Click; set => Input.Click = value; }

    /// <summary>A key ("Escape", "Down") or, with <paramref name="pad"/>, a pad button ("Start", "A"), then a frame.</summary>
    public void Press(string name, bool pad = false)
    {
        if (pad)
        {
            Input.PressPad(name);
        }
        else
        {
            Input.PressKey(name);
        }
        Frames(1);
    }

    public void Frames(int n) => Host.Frames(n);

    public UiButton Button(string path) => Scene.Find(path)!.GetComponent<UiButton>()!;

    public Vector2 Centre(UiButton b)
    {
        var r = b.ScreenRect(Scene.Input.ScreenSize);
        return new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
    }
}
