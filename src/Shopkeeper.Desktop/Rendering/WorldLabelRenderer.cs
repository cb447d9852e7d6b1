using System.Numerics;
using Raylib_cs;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>World-space labels and rings, drawn flat over the 3D picture where <see cref="LabelLayout"/> places
/// them, farthest first: off the screen, or under the interface's panels, they are not drawn.</summary>
internal sealed class WorldLabelRenderer
{
    private readonly TextPainter _text;

    public WorldLabelRenderer(TextPainter text)
    {
        _text = text;
        Layout = new LabelLayout((t, size) => _text.Measure(t, size));
    }

    public LabelLayout Layout { get; }

    /// <summary>Draws <paramref name="labels"/>; the interface's panels must have been taken into
    /// <see cref="Layout"/> for this frame.</summary>
    public void Draw(List<Component> labels, Camera camera, Vector2 screen)
    {
        Layout.Place(labels, camera, screen);
        foreach (var p in Layout.Shown)
        {
            switch (p.Label)
            {
                case WorldText t: DrawText(t, p); break;
                case WorldImage image: DrawImage(image, p); break;
            }
        }
    }

    private void DrawText(WorldText t, in LabelLayout.Placed p)
    {
        var extent = _text.Measure(t.Text, p.Size);
        var topLeft = p.At - extent * 0.5f;
        if (t.Background.A > 0f)
        {
            var box = new Rectangle(p.Box.X, p.Box.Y, p.Box.Z, p.Box.W);
            Raylib.DrawRectangleRounded(box, 0.5f, 8, RayColors.From(t.Background));
        }
        _text.DrawOutlined(t.Text, topLeft, p.Size, RayColors.From(t.Color), 0.55f);
    }

    private static void DrawImage(WorldImage image, in LabelLayout.Placed p)
    {
        if (Faces.Is(image.Shape))
        {
            Faces.Draw(image.Shape, p.At, p.Size);
            return;
        }
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        Shapes.Round(image.Shape, p.At, p.Size, fill, RayColors.From(image.BackColor), RayColors.From(image.Color));
    }
}
