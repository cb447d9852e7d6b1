using System.Numerics;
using Raylib_cs;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.UI;
using RColor = Raylib_cs.Color;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The player's notices as small panels near the top of the screen, over the game and never in its way:
/// each shows for the few seconds the host counts down and fades out at the end.</summary>
internal sealed class NoticeRenderer
{
    private const float FadeSeconds = 0.5f;

    private readonly List<Notice> _shown = new();
    private TextPainter? _painter;

    /// <summary>Draws the scene's notices showing now.</summary>
    public void Draw(Scene scene, Font font, Vector2 screen)
    {
        if (!scene.Container.TryResolve(typeof(Notices), out var bound) || bound is not Notices notices)
        {
            return;
        }
        notices.Showing(_shown);
        if (_shown.Count == 0)
        {
            return;
        }
        if (_painter == null || _painter.Font.Texture.Id != font.Texture.Id)
        {
            _painter = new TextPainter(font);
        }
        var scale = scene.Ui.Scale(screen);
        var size = 22f * scale;
        var pad = new Vector2(16f, 9f) * scale;
        // Below the money counter at the top centre.
        var y = 96f * scale;
        foreach (var notice in _shown)
        {
            var alpha = Math.Clamp(notice.SecondsLeft / FadeSeconds, 0f, 1f);
            var extent = _painter.Measure(notice.Text, size);
            var width = MathF.Min(extent.X + pad.X * 2f, screen.X - 8f);
            var panel = new Rectangle((screen.X - width) * 0.5f, y, width, extent.Y + pad.Y * 2f);
            Raylib.DrawRectangleRounded(panel, 0.4f, 8, RayColors.Black(0.72f * alpha));
            var white = new RColor((byte)255, (byte)245, (byte)225, (byte)(255 * alpha));
            _painter.Draw(notice.Text, new Vector2(panel.X + pad.X, panel.Y + pad.Y), size, white);
            y += panel.Height + 8f * scale;
        }
    }
}
