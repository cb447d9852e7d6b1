using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>Where the world's labels land on the screen, and which of them show. A label is sized by the camera's
/// pixels per world unit at its object; a text label partly past the window's edge is pushed back inside it (so a
/// sign by the edge reads whole); and a label that would lie under the interface (the money counter, its income line
/// and rising numbers, the guide's line, an open panel), which is drawn over the world, is pushed aside the least
/// way that clears it while it stays on the screen, and not shown only where no such way is (under an open panel's
/// dimmed screen). The shopkeeper's box is kept clear the same way. Images do not pile up: one that would overlap
/// another's (not its own character's or object's) is left out, the higher <see cref="WorldImage.Priority"/> and then
/// the nearer kept, so a crowd at a starving stall shows the stall's mark, not a heap of faces and rings. Lists are
/// kept, so a frame allocates nothing.</summary>
internal sealed class LabelLayout
{
    private static readonly Comparison<Placed> FarthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
    private static readonly Comparison<Placed> KeptFirst = static (a, b) =>
        Priority(b).CompareTo(Priority(a)) is var p and not 0 ? p : a.Depth.CompareTo(b.Depth);

    private readonly Func<string, float, Vector2> _measure;
    private readonly List<Placed> _placed = new();
    private readonly List<Vector4> _panels = new();

    /// <param name="measure">The size in pixels of a text at a font size in pixels.</param>
    public LabelLayout(Func<string, float, Vector2> measure) => _measure = measure;

    /// <summary>A label laid out: its centre on screen, its size in pixels (a text's font size, an image's radius),
    /// and its box (x, y, width, height) with its background.</summary>
    public readonly record struct Placed(Component Label, Vector2 At, float Depth, float Size, Vector4 Box);

    /// <summary>This frame's labels that show, farthest first.</summary>
    public List<Placed> Shown => _placed;

    /// <summary>The rectangles of this frame that labels keep clear of: the interface's, and the boxes of the world
    /// that keep labels off (the shopkeeper's).</summary>
    public List<Vector4> Panels => _panels;

    /// <summary>Takes the interface's rectangles of this frame: the rectangle and round images that are drawn, and
    /// every text shown (the income line, the rising "+N", the guide's words), as far as its letters reach.</summary>
    public void TakePanels(List<Component> ui, PanelFit fit, Vector2 screen)
    {
        _panels.Clear();
        for (var i = 0; i < ui.Count; i++)
        {
            var r = ui[i] switch
            {
                UiImage { Shape: "rect" or "round" } image when image.Alpha > 0f && image.FillAmount > 0f => fit.RectOf(image, screen),
                UiText text when text.Alpha > 0f && text.Chars.Length > 0 => TextRect(text, fit.RectOf(text, screen), PanelFit.FontPixels(text, screen)),
                _ => Vector4.Zero,
            };
            if (r.Z > 0f && r.W > 0f)
            {
                _panels.Add(r);
            }
        }
    }

    /// <summary>Takes the screen rectangles of the world's boxes that keep labels off; after <see cref="TakePanels"/>.</summary>
    public void TakeShields(List<KeepLabelsOff> shields, Camera camera, Vector2 screen)
    {
        foreach (var shield in shields)
        {
            var o = shield.SceneObject;
            var half = shield.Size * 0.5f;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                var corner = shield.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var p = camera.WorldToScreen(o.TransformPoint(corner), screen);
                if (p.Z < camera.Near)
                {
                    min = new Vector2(float.MaxValue);
                    break;
                }
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            if (min.X < max.X && min.Y < max.Y)
            {
                _panels.Add(new Vector4(min, max.X - min.X, max.Y - min.Y));
            }
        }
    }

    // The part of a text's rectangle its letters cover, as it is aligned in it.
    private Vector4 TextRect(UiText t, Vector4 r, float size)
    {
        if (size < 1f)
        {
            return Vector4.Zero;
        }
        var extent = _measure(t.Text, size);
        var x = t.Align switch
        {
            "left" => r.X,
            "right" => r.X + r.Z - extent.X,
            _ => r.X + (r.Z - extent.X) * 0.5f,
        };
        return new Vector4(x, r.Y + (r.W - extent.Y) * 0.5f, extent.X, extent.Y);
    }

    public void Place(List<Component> labels, Camera camera, Vector2 screen)
    {
        _placed.Clear();
        for (var i = 0; i < labels.Count; i++)
        {
            var o = labels[i].SceneObject;
            var s = o.LossyScale;
            var scale = (MathF.Abs(s.X) + MathF.Abs(s.Y)) * 0.5f;
            var p = camera.WorldToScreen(o.Position, screen);
            if (scale < 1e-4f || p.Z < camera.Near)
            {
                continue;
            }
            var pixels = camera.PixelsPerUnit(p.Z, screen) * scale;
            if (LayOut(labels[i], new Vector2(p.X, p.Y), p.Z, pixels, screen) is { } placed && ClearOfPanels(placed, screen) is { } clear)
            {
                _placed.Add(clear);
            }
        }
        _placed.Sort(KeptFirst);
        var kept = 0;
        for (var i = 0; i < _placed.Count; i++)
        {
            if (_placed[i].Label is not WorldImage || !Piles(_placed[i], kept))
            {
                _placed[kept++] = _placed[i];
            }
        }
        _placed.RemoveRange(kept, _placed.Count - kept);
        _placed.Sort(FarthestFirst);
    }

    private static int Priority(in Placed p) => p.Label is WorldImage image ? image.Priority : 0;

    // Whether an image overlaps one of the first images already kept that belongs to something else.
    private bool Piles(in Placed image, int kept)
    {
        var o = image.Label.SceneObject;
        for (var i = 0; i < kept; i++)
        {
            var other = _placed[i];
            if (other.Label is WorldImage && Overlap(image.Box, other.Box) && !Related(o, other.Label.SceneObject))
            {
                return true;
            }
        }
        return false;
    }

    // One object's own labels: one under the other, or side by side under one parent (a face and its patience ring).
    private static bool Related(SceneObject a, SceneObject b) =>
        a.IsDescendantOf(b) || b.IsDescendantOf(a) || (a.Parent != null && a.Parent == b.Parent);

    private Placed? LayOut(Component label, Vector2 at, float depth, float pixels, Vector2 screen)
    {
        switch (label)
        {
            case WorldText t when t.Text.Length > 0:
            {
                var size = t.Height * pixels;
                var extent = _measure(t.Text, size);
                var pad = size * 0.3f;
                var half = extent * 0.5f + new Vector2(pad, pad * 0.5f);
                if (!Shows(at, half, screen))
                {
                    return null;
                }
                at = Inside(at, half, screen);
                return new Placed(label, at, depth, size, new Vector4(at - half, half.X * 2f, half.Y * 2f));
            }
            case WorldImage image:
            {
                var radius = image.Size * 0.5f * pixels;
                // A face's bubble has a tail below it, reaching 1.35 of its radius.
                var half = new Vector2(radius * 1.4f);
                return Shows(at, half, screen) ? new Placed(label, at, depth, radius, new Vector4(at - half, half.X * 2f, half.Y * 2f)) : null;
            }
            default:
                return null;
        }
    }

    private int PanelUnder(Vector4 box)
    {
        for (var i = 0; i < _panels.Count; i++)
        {
            if (Overlap(box, _panels[i]))
            {
                return i;
            }
        }
        return -1;
    }

    // The label where it clears every panel: as it is, or moved the least way (down, up, left or right past the panel
    // it lies under, a few panels deep) that keeps it wholly on the screen; null when there is none.
    private Placed? ClearOfPanels(Placed placed, Vector2 screen)
    {
        for (var tries = 0; tries < 4; tries++)
        {
            var under = PanelUnder(placed.Box);
            if (under < 0)
            {
                return placed;
            }
            var p = _panels[under];
            var b = placed.Box;
            var best = Vector2.Zero;
            var bestLength = float.MaxValue;
            Span<Vector2> moves =
            [
                new(0f, p.Y + p.W - b.Y + 1f), new(0f, p.Y - (b.Y + b.W) - 1f),
                new(p.X - (b.X + b.Z) - 1f, 0f), new(p.X + p.Z - b.X + 1f, 0f),
            ];
            foreach (var m in moves)
            {
                var moved = new Vector4(b.X + m.X, b.Y + m.Y, b.Z, b.W);
                if (m.Length() < bestLength && moved.X >= 0f && moved.Y >= 0f && moved.X + moved.Z <= screen.X && moved.Y + moved.W <= screen.Y)
                {
                    best = m;
                    bestLength = m.Length();
                }
            }
            if (bestLength == float.MaxValue)
            {
                return null;
            }
            placed = placed with { At = placed.At + best, Box = new Vector4(b.X + best.X, b.Y + best.Y, b.Z, b.W) };
        }
        return PanelUnder(placed.Box) < 0 ? placed : null;
    }

    /// <summary>Whether two boxes (x, y, width, height) share any area.</summary>
    public static bool Overlap(Vector4 a, Vector4 b) =>
        a.X < b.X + b.Z && b.X < a.X + a.Z && a.Y < b.Y + b.W && b.Y < a.Y + a.W;

    /// <summary>Moves a box of half size <paramref name="half"/> round <paramref name="center"/> inside the screen
    /// where it fits (one wider than the screen keeps its left edge on it).</summary>
    internal static Vector2 Inside(Vector2 center, Vector2 half, Vector2 screen) => new(
        MathF.Max(half.X, MathF.Min(center.X, screen.X - half.X)),
        MathF.Max(half.Y, MathF.Min(center.Y, screen.Y - half.Y)));

    /// <summary>Whether a box of half size <paramref name="half"/> round <paramref name="center"/> overlaps the screen.</summary>
    internal static bool Shows(Vector2 center, Vector2 half, Vector2 screen) =>
        center.X + half.X >= 0f && center.X - half.X <= screen.X && center.Y + half.Y >= 0f && center.Y - half.Y <= screen.Y;
}
