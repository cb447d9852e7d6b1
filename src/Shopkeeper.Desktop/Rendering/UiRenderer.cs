using System.Numerics;
using Raylib_cs;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Input;
using Shopkeeper.Engine.UI;
using RColor = Raylib_cs.Color;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The screen-space UI, in hierarchy order: images, texts, buttons and the floating joystick, each faded by
/// the canvas groups above it. Sizes scale with the window height (layouts are made for 720 pixels).</summary>
internal sealed class UiRenderer
{
    private readonly TextPainter _text;
    private readonly PanelFit _fit;

    public UiRenderer(TextPainter text)
    {
        _text = text;
        _fit = new PanelFit((t, size) => _text.Measure(t, size).X);
    }

    /// <summary>How panels grow to hold their texts this frame; <see cref="Measure"/> first.</summary>
    public PanelFit Fit => _fit;

    /// <summary>Lays this frame's panels out round their texts; before <see cref="Draw"/>.</summary>
    public void Measure(List<Component> elements, Vector2 screen) => _fit.Measure(elements, screen);

    public void Draw(List<Component> elements, Vector2 screen)
    {
        for (var i = 0; i < elements.Count; i++)
        {
            switch (elements[i])
            {
                case UiImage image: DrawImage(image, screen); break;
                case UiText text: DrawText(text, screen); break;
                case UiButton button: DrawButton(button, screen); break;
                case FloatingJoystick stick: DrawJoystick(stick, screen); break;
            }
        }
    }

    private Rectangle RectOf(UiRect e, Vector2 screen)
    {
        var r = _fit.RectOf(e, screen);
        return new Rectangle(r.X, r.Y, r.Z, r.W);
    }

    private void DrawImage(UiImage image, Vector2 screen)
    {
        var alpha = image.Alpha;
        var r = RectOf(image, screen);
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (alpha <= 0f || fill <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }
        var color = RayColors.From(image.Color, alpha);
        if (image.Shape == "arrow" || (image.Rotation != 0f && image.Shape is "rect" or "round"))
        {
            DrawTurned(image, r, fill, color);
            return;
        }
        switch (image.Shape)
        {
            case "circle" or "ring":
                var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
                Shapes.Round(image.Shape, center, MathF.Min(r.Width, r.Height) * 0.5f, fill, default, color);
                break;
            case "round":
                // The fill runs left to right: clip the rounded panel rather than squash its corners.
                var clip = fill < 1f;
                if (clip)
                {
                    Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width * fill), (int)MathF.Ceiling(r.Height));
                }
                Raylib.DrawRectangleRounded(r, Roundness(r, 0.6f), 12, color);
                if (clip)
                {
                    Raylib.EndScissorMode();
                }
                break;
            default:
                Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), color);
                break;
        }
    }

    /// <summary>An image turned about its pivot: a plain rectangle, or the arrow (a head over a shaft, pointing up
    /// before the turn). Raylib turns clockwise on screen, the element's rotation counter-clockwise.</summary>
    private static void DrawTurned(UiImage image, Rectangle r, float fill, RColor color)
    {
        var pivot = new Vector2(r.X + image.Pivot.X * r.Width, r.Y + image.Pivot.Y * r.Height);
        var turn = -image.Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(turn);
        Vector2 At(float u, float v)
        {
            // (u, v) in 0..1 across the upright rectangle, turned about the pivot.
            var d = new Vector2(r.X + u * r.Width, r.Y + v * r.Height) - pivot;
            return pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        if (image.Shape != "arrow")
        {
            var size = new Vector2(r.Width * fill, r.Height);
            var origin = new Vector2(image.Pivot.X * r.Width, image.Pivot.Y * r.Height);
            Raylib.DrawRectanglePro(new Rectangle(pivot.X, pivot.Y, size.X, size.Y), origin, -image.Rotation, color);
            return;
        }
        // Head: the upper 55 %; shaft: the middle third of the width below it. Raylib wants counter-clockwise corners.
        Raylib.DrawTriangle(At(0.5f, 0f), At(0f, 0.55f), At(1f, 0.55f), color);
        var a = At(0.33f, 0.55f);
        var b = At(0.33f, 1f);
        var c = At(0.67f, 1f);
        var d = At(0.67f, 0.55f);
        Raylib.DrawTriangle(a, b, c, color);
        Raylib.DrawTriangle(a, c, d, color);
    }

    /// <summary>Raylib's roundness is a share of the shorter side; here the corner radius is <paramref name="share"/> of half the height.</summary>
    private static float Roundness(Rectangle r, float share) => Math.Clamp(share * r.Height / MathF.Min(r.Width, r.Height), 0f, 1f);

    private void DrawText(UiText t, Vector2 screen)
    {
        var alpha = t.Alpha;
        if (alpha <= 0f || t.Chars.Length == 0)
        {
            return;
        }
        var r = RectOf(t, screen);
        var size = PanelFit.FontPixels(t, screen);
        if (size < 1f)
        {
            return;
        }
        var color = RayColors.From(t.Color, alpha);
        DrawAligned(t.Chars, r, size, t.Align, color, t.Outline ? 0.6f : null);
    }

    private void DrawAligned(ReadOnlySpan<char> text, Rectangle r, float size, string align, RColor color, float? rimShare)
    {
        var extent = _text.Measure(text, size);
        var x = align switch
        {
            "left" => r.X,
            "right" => r.X + r.Width - extent.X,
            _ => r.X + (r.Width - extent.X) * 0.5f,
        };
        var at = new Vector2(x, r.Y + (r.Height - extent.Y) * 0.5f);
        if (rimShare is { } share)
        {
            _text.DrawOutlined(text, at, size, color, share);
        }
        else
        {
            _text.Draw(text, at, size, color);
        }
    }

    private void DrawButton(UiButton b, Vector2 screen)
    {
        var alpha = b.Alpha;
        var r = RectOf(b, screen);
        if (alpha <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }
        // A locked button is greyed; a darker lip under the face gives it depth.
        var face = b.Interactable ? b.Color : Grey(b.Color);
        var lip = new Rectangle(r.X, r.Y + r.Height * 0.08f, r.Width, r.Height);
        Raylib.DrawRectangleRounded(lip, Roundness(r, 0.35f), 10, RayColors.From(face.Scale(0.65f), alpha));
        Raylib.DrawRectangleRounded(r, Roundness(r, 0.35f), 10, RayColors.From(face, alpha));
        var slider = b.GetComponent<UiSlider>();
        if (slider != null)
        {
            // A track along the lower part of the row, filled up to a knob at the value; the title and the value
            // above it.
            var inset = r.Height * 0.4f;
            var y = r.Y + r.Height * 0.74f;
            var thick = MathF.Max(3f, r.Height * 0.09f);
            var from = r.X + inset;
            var to = r.X + r.Width - inset;
            var at = from + (to - from) * Math.Clamp(slider.Fill, 0f, 1f);
            Raylib.DrawRectangleRounded(new Rectangle(from, y - thick * 0.5f, to - from, thick), 1f, 6, RayColors.From(face.Scale(0.55f), alpha));
            Raylib.DrawRectangleRounded(new Rectangle(from, y - thick * 0.5f, at - from, thick), 1f, 6, RayColors.From(new Engine.Rendering.Color(1f, 0.85f, 0.3f, 1f), alpha));
            Raylib.DrawCircleV(new Vector2(at, y), r.Height * 0.16f, RayColors.From(Engine.Rendering.Color.White, alpha));
        }
        if (b.Scene.Ui.IsFocused(b))
        {
            var ring = new Rectangle(r.X - 4f, r.Y - 4f, r.Width + 8f, r.Height + 8f * 1.08f);
            Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, 0.35f), 10, 3f, RayColors.From(new Engine.Rendering.Color(1f, 0.85f, 0.2f, 1f), alpha));
        }
        if (b.Label.Length > 0)
        {
            var white = new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * Math.Clamp(alpha, 0f, 1f)));
            var label = slider != null ? new Rectangle(r.X, r.Y, r.Width, r.Height * 0.58f) : r;
            DrawAligned(b.Label, label, r.Height * (slider != null ? 0.38f : 0.45f), "center", white, 0.5f);
        }
    }

    private static Engine.Rendering.Color Grey(Engine.Rendering.Color c)
    {
        var l = (c.R * 0.3f + c.G * 0.59f + c.B * 0.11f) * 0.8f;
        return new Engine.Rendering.Color(l, l, l, c.A);
    }

    private static void DrawJoystick(FloatingJoystick stick, Vector2 screen)
    {
        if (!stick.IsDragging)
        {
            return;
        }
        var radius = stick.Radius * stick.Scene.Ui.Scale(screen);
        Raylib.DrawCircleV(stick.Origin, radius, new RColor((byte)0, (byte)0, (byte)0, (byte)50));
        Raylib.DrawRing(stick.Origin, radius * 0.92f, radius, 0f, 360f, 64, new RColor((byte)255, (byte)255, (byte)255, (byte)170));
        Raylib.DrawCircleV(stick.Knob, radius * 0.42f, new RColor((byte)255, (byte)255, (byte)255, (byte)220));
    }
}

/// <summary>Lets a panel grow to hold the text drawn over it, so a long amount never spills out of its counter. The
/// panel is a "round" image; the texts over it are the texts under the same parent. When the widest of them is
/// wider than its rectangle, the panel and those texts widen by the difference, and every element of the group
/// moves so that the panel keeps its pivot where it was (a centred counter stays centred, its icon beside the text).</summary>
internal sealed class PanelFit
{
    /// <summary>Room kept about a text that fills its rectangle, as a share of its font size: its rim, and a gap
    /// to the icon beside it.</summary>
    public const float Breathing = 0.3f;

    private readonly Func<ReadOnlySpan<char>, float, float> _textWidth;
    private readonly Dictionary<SceneObject, Group> _groups = new();

    private struct Group
    {
        public UiImage Panel;
        public float Growth;
    }

    /// <param name="textWidth">The width in pixels of a text at a font size in pixels.</param>
    public PanelFit(Func<ReadOnlySpan<char>, float, float> textWidth) => _textWidth = textWidth;

    /// <summary>The font size of a text in window pixels.</summary>
    public static float FontPixels(UiText t, Vector2 screen) => t.FontSize * (t.SceneObject.Scene?.Ui.Scale(screen) ?? UiSystem.ScaleFor(screen)) * MathF.Abs(t.SceneObject.LossyScale.Y);

    /// <summary>Finds this frame's panels among <paramref name="elements"/> and how much each must grow.</summary>
    public void Measure(List<Component> elements, Vector2 screen)
    {
        _groups.Clear();
        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i] is UiImage { Shape: "round" } panel && panel.SceneObject.Parent is { } parent)
            {
                _groups.TryAdd(parent, new Group { Panel = panel });
            }
        }
        if (_groups.Count == 0)
        {
            return;
        }
        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i] is not UiText { Chars.Length: > 0 } t || t.SceneObject.Parent is not { } parent
                || !_groups.TryGetValue(parent, out var group) || t.Alpha <= 0f)
            {
                continue;
            }
            var size = FontPixels(t, screen);
            var overflow = _textWidth(t.Chars, size) + size * Breathing - t.ScreenRect(screen).Z;
            if (overflow > group.Growth)
            {
                group.Growth = overflow;
                _groups[parent] = group;
            }
        }
    }

    /// <summary>The element's rectangle in window pixels (x, y, width, height) after its group's growth.</summary>
    public Vector4 RectOf(UiRect e, Vector2 screen)
    {
        var r = e.ScreenRect(screen);
        if (e.SceneObject.Parent is not { } parent || !_groups.TryGetValue(parent, out var group) || group.Growth <= 0f)
        {
            return r;
        }
        r.X -= group.Growth * group.Panel.Pivot.X;
        if (e is UiText || e == group.Panel)
        {
            r.Z += group.Growth;
        }
        return r;
    }
}
