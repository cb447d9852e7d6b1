using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Engine.UI;

/// <summary>A screen-space element placed by an anchor on the screen (0..1 each way, y down), an offset and a size
/// in pixels at the reference resolution; everything scales with the window height. The object's local scale
/// scales the element about its pivot, so scale tweens pop it in and out.</summary>
public abstract class UiRect : Component
{
    [SceneField] public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    [SceneField] public Vector2 Offset { get; set; }
    [SceneField] public Vector2 Size { get; set; } = new(100, 40);
    [SceneField] public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Turn about the pivot in degrees, counter-clockwise as seen on the screen (0 leaves the element
    /// upright). Images ("rect", "round" and "arrow") are drawn turned; texts and buttons are drawn upright, and hit
    /// tests and layout use the upright rectangle.</summary>
    [SceneField] public float Rotation { get; set; }

    /// <summary>The element's rectangle in window pixels: x, y of the top-left corner, width, height.</summary>
    public Vector4 ScreenRect(Vector2 screen)
    {
        var s = SceneObject.Scene?.Ui.Scale(screen) ?? UiSystem.ScaleFor(screen);
        var local = SceneObject.LossyScale;
        var size = Size * s * new Vector2(local.X, local.Y);
        var at = Anchor * screen + Offset * s;
        return new Vector4(at.X - Pivot.X * size.X, at.Y - Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Opacity from the canvas groups above it.</summary>
    public float Alpha
    {
        get
        {
            var a = 1f;
            for (var o = SceneObject; o != null; o = o.Parent)
            {
                if (o.GetComponent<CanvasGroup>() is { } g)
                {
                    a *= g.Alpha;
                }
            }
            return a;
        }
    }
}

/// <summary>The longest label a level may set: a line of text a player reads at a glance (a longer one in the level
/// file is refused at load, naming its place).</summary>
public static class Labels
{
    public const int MostCharacters = 200;
}

public sealed class UiText : UiRect
{
    private string? _text = "";
    private char[] _chars = [];
    private int _length;

    /// <summary>The text shown. After <see cref="SetText"/> the string is made only when this is read.</summary>
    [SceneField(MaxLength = Labels.MostCharacters)]
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set => _text = value ?? "";
    }

    /// <summary>The text shown, without making a string: what the renderer draws.</summary>
    public ReadOnlySpan<char> Chars => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Shows <paramref name="text"/> from the element's own buffer, so text that changes every frame (a
    /// counter) allocates nothing once the buffer is long enough. The same text again changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars))
        {
            return;
        }
        if (_chars.Length < text.Length)
        {
            _chars = new char[Math.Max(text.Length, 16)];
        }
        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
    }

    /// <summary>Font size in pixels at the reference resolution.</summary>
    [SceneField] public float FontSize { get; set; } = 28f;
    [SceneField] public Color Color { get; set; } = Color.White;
    /// <summary>"left", "center" or "right".</summary>
    [SceneField] public string Align { get; set; } = "center";
    [SceneField] public bool Outline { get; set; } = true;
}

public sealed class UiImage : UiRect
{
    [SceneField] public Color Color { get; set; } = Color.White;
    /// <summary>"rect", "round", "circle", "ring" or "arrow" (pointing up at rotation 0); fill runs left to right, or
    /// clockwise for round shapes.</summary>
    [SceneField] public string Shape { get; set; } = "rect";
    [SceneField] public float FillAmount { get; set; } = 1f;
}

public sealed class UiButton : UiRect
{
    [SceneField] public bool Interactable { get; set; } = true;

    /// <summary>Whether the keyboard and the pad can put the focus on it (false for a catcher of stray presses).</summary>
    [SceneField] public bool Focusable { get; set; } = true;
    [SceneField] public Color Color { get; set; } = new(0.25f, 0.6f, 0.3f, 1f);
    [SceneField(MaxLength = Labels.MostCharacters)] public string Label { get; set; } = "";
    [SceneField] public ActionList OnClick { get; set; } = new();

    protected internal override void OnEnable() => Scene.Ui.Buttons.Add(this);

    protected internal override void OnDisable() => Scene.Ui.Buttons.Remove(this);

    public bool Contains(Vector2 point, Vector2 screen)
    {
        var r = ScreenRect(screen);
        return point.X >= r.X && point.Y >= r.Y && point.X <= r.X + r.Z && point.Y <= r.Y + r.W;
    }
}

/// <summary>Draws every screen element below it after all others, so a question asked over the game stays in front
/// of any menu opened meanwhile.</summary>
public sealed class UiOnTop : Component
{
}

/// <summary>Fades and locks every element below it.</summary>
public sealed class CanvasGroup : Component
{
    [SceneField] public float Alpha { get; set; } = 1f;
    [SceneField] public bool Interactable { get; set; } = true;
}

/// <summary>A label in the world: drawn at its object's position facing the camera, sized in world units and scaled
/// by the object's scale (a scale of zero hides it).</summary>
public sealed class WorldText : Component
{
    [SceneField(MaxLength = Labels.MostCharacters)] public string Text { get; set; } = "";
    /// <summary>Letter height in world units.</summary>
    [SceneField] public float Height { get; set; } = 0.5f;
    [SceneField] public Color Color { get; set; } = Color.White;
    [SceneField] public Color Background { get; set; } = new(0, 0, 0, 0);
}

/// <summary>A box in the world that world labels keep clear of on the screen (the shopkeeper, so a stall's count
/// never covers it): a label over it is moved aside as one under the interface is.</summary>
public sealed class KeepLabelsOff : Component
{
    /// <summary>The box's size and centre in its object's own units.</summary>
    [SceneField] public Vector3 Size { get; set; } = Vector3.One;
    [SceneField] public Vector3 Center { get; set; }
}

/// <summary>An image in the world, facing the camera: a filled disc, ring or rounded panel of a world size.</summary>
public sealed class WorldImage : Component
{
    [SceneField] public float Size { get; set; } = 1f;
    [SceneField] public Color Color { get; set; } = Color.White;
    [SceneField] public Color BackColor { get; set; } = new(0, 0, 0, 0.35f);
    [SceneField] public string Shape { get; set; } = "ring";
    [SceneField] public float FillAmount { get; set; } = 1f;

    /// <summary>Of images that would pile up on the screen, the higher kept first (a stall's starving mark over the
    /// faces of the visitors waiting at it); among equals, the nearer.</summary>
    [SceneField] public int Priority { get; set; }
}
