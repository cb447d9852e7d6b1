using System.Numerics;
using Raylib_cs;
using Shopkeeper.Engine;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>World-space labels and rings, drawn flat over the 3D picture at their object's projected position and
/// sized by the camera's pixels per world unit there, farthest first. One that falls wholly off the screen is not
/// drawn.</summary>
internal sealed class WorldLabelRenderer
{
    private static readonly Comparison<Placed> FarthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly TextPainter _text;
    private readonly List<Placed> _placed = new();
    private Vector2 _screen;

    public WorldLabelRenderer(TextPainter text) => _text = text;

    private readonly record struct Placed(Component Label, Vector2 At, float Depth, float PixelsPerUnit);

    public void Draw(List<Component> labels, Camera camera, Vector2 screen)
    {
        _screen = screen;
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
            _placed.Add(new Placed(labels[i], new Vector2(p.X, p.Y), p.Z, camera.PixelsPerUnit(p.Z, screen) * scale));
        }
        _placed.Sort(FarthestFirst);
        foreach (var p in _placed)
        {
            switch (p.Label)
            {
                case WorldText t: DrawText(t, p); break;
                case WorldImage image: DrawImage(image, p); break;
            }
        }
    }

    private void DrawText(WorldText t, Placed p)
    {
        if (t.Text.Length == 0)
        {
            return;
        }
        var size = t.Height * p.PixelsPerUnit;
        var extent = _text.Measure(t.Text, size);
        var topLeft = p.At - extent * 0.5f;
        var pad = size * 0.3f;
        if (!Shows(p.At, extent * 0.5f + new Vector2(pad), _screen))
        {
            return;
        }
        if (t.Background.A > 0f)
        {
            var box = new Rectangle(topLeft.X - pad, topLeft.Y - pad * 0.5f, extent.X + pad * 2f, extent.Y + pad);
            Raylib.DrawRectangleRounded(box, 0.5f, 8, RayColors.From(t.Background));
        }
        _text.DrawOutlined(t.Text, topLeft, size, RayColors.From(t.Color), RayColors.Black(0.55f * t.Color.A));
    }

    private void DrawImage(WorldImage image, Placed p)
    {
        var radius = image.Size * 0.5f * p.PixelsPerUnit;
        // A face's bubble has a tail below it, reaching 1.35 of its radius.
        if (!Shows(p.At, new Vector2(radius * 1.4f), _screen))
        {
            return;
        }
        if (Faces.Is(image.Shape))
        {
            Faces.Draw(image.Shape, p.At, radius);
            return;
        }
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        Shapes.Round(image.Shape, p.At, radius, fill, RayColors.From(image.BackColor), RayColors.From(image.Color));
    }

    /// <summary>Whether a box of half size <paramref name="half"/> round <paramref name="center"/> overlaps the screen.</summary>
    internal static bool Shows(Vector2 center, Vector2 half, Vector2 screen) =>
        center.X + half.X >= 0f && center.X - half.X <= screen.X && center.Y + half.Y >= 0f && center.Y - half.Y <= screen.Y;
}
