using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Desktop.Menus;

/// <summary>Builds the menus' screen elements in code, in the look of the level's own panels: a dark rounded frame,
/// buttons with a lip, white outlined text. Positions are offsets from the screen's centre at the 720-pixel layout.</summary>
internal static class MenuKit
{
    public static readonly Color FrameColor = Hex("#25303cff");
    public static readonly Color DimColor = Hex("#000000a0");
    public static readonly Color Green = Hex("#2f7d4a");
    public static readonly Color Blue = Hex("#2e6da4");
    public static readonly Color Red = Hex("#c0392b");
    public static readonly Color Grey = Hex("#5d6d7e");

    public static Color Hex(string text) => Color.TryParse(text, out var c) ? c : throw new ArgumentException(text, nameof(text));

    public static SceneObject Node(string name, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        if (parent != null)
        {
            o.SetParent(parent, keepWorld: false);
        }
        return o;
    }

    /// <summary>A dim over the whole screen that also takes every stray press, and a frame of <paramref name="size"/>.</summary>
    public static void Backdrop(SceneObject parent, Vector2 size)
    {
        var dim = Node("Dim", parent).AddComponent<UiImage>();
        dim.Size = new Vector2(4000, 4000);
        dim.Color = DimColor;
        var frame = Node("Frame", parent).AddComponent<UiImage>();
        frame.Size = size;
        frame.Color = FrameColor;
    }

    public static UiText Text(SceneObject parent, string name, Vector2 offset, Vector2 size, float fontSize, string text)
    {
        var t = Node(name, parent).AddComponent<UiText>();
        t.Offset = offset;
        t.Size = size;
        t.FontSize = fontSize;
        t.Text = text;
        return t;
    }

    public static UiButton Button(SceneObject parent, string name, Vector2 offset, Vector2 size, Color color, string label, Action onClick)
    {
        var b = Node(name, parent).AddComponent<UiButton>();
        b.Offset = offset;
        b.Size = size;
        b.Color = color;
        b.Label = label;
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A button whose face is a slider's track; <paramref name="onChange"/> gets each new value.</summary>
    public static UiSlider Slider(SceneObject parent, string name, Vector2 offset, Vector2 size, float min, float max, float step,
        Action<float> onChange)
    {
        var b = Button(parent, name, offset, size, Grey, "", () => { });
        var s = b.SceneObject.AddComponent<UiSlider>();
        s.Min = min;
        s.Max = max;
        s.Step = step;
        s.OnChanged.Subscribe(onChange);
        return s;
    }
}

/// <summary>A column of a menu's rows, each <see cref="Step"/> below the last from the first at <see cref="Top"/>,
/// centred at <see cref="X"/> and <see cref="Width"/> wide (offsets from the screen's centre, as every menu's).</summary>
internal readonly record struct MenuColumn(float X, float Top, float Step, float Width)
{
    /// <summary>Where row <paramref name="row"/> (0 the first) stands.</summary>
    public Vector2 Row(int row) => new(X, Top + row * Step);

    /// <summary>A line <paramref name="gap"/> over the first row, a title's or a heading's.</summary>
    public Vector2 Above(float gap) => new(X, Top - gap);

    /// <summary>A row's size at <paramref name="height"/>.</summary>
    public Vector2 Size(float height) => new(Width, height);

    /// <summary>The same rows in another column, centred at <paramref name="x"/>.</summary>
    public MenuColumn At(float x) => this with { X = x };
}
