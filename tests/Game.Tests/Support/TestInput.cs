using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game.Tests;

/// <summary>The input a test gives the scene, through the same seam as the window and the script: the stick holds
/// until changed, a key pressed goes down in the next frame only.</summary>
public sealed class TestInput : IInputSource
{
    private readonly List<string> _keys = new();

    public StickInput? Stick { get; set; }

    /// <summary>The pad's left stick as a pad reports it (y down).</summary>
    public Vector2 Pad { get; set; }

    public void PressKey(string key) => _keys.Add(key);

    public void Sample(Scene scene)
    {
        scene.Input.Stick = Stick;
        scene.Input.PadStick = Pad;
        foreach (var key in _keys)
        {
            scene.Input.PressKey(key);
        }
        _keys.Clear();
    }
}
