/*
 * Draws the chain's current moment, if there is one, as a panel centred across the screen. The
 * lines are walked twice: first to measure the panel, because its background has to be drawn
 * before the text, then to draw them with the same gaps. Only the text painter is kept between
 * calls; the time left is read from the moment and not advanced here.
 */
using System.Numerics;
using Raylib_cs;
using Shopkeeper.Engine.Core;
using Shopkeeper.Game;
using Shopkeeper.Game.Purchases;
using RColor = Raylib_cs.Color;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The chain's moment (a location complete) as a panel in the upper middle of the screen: its title large,
/// its lines under it, fading out at its end. It never asks for anything: the game goes on under it.</summary>
internal static class MomentRenderer
{
    private const float FadeSeconds = 0.6f;

    private static TextPainter? _painter;

    public static void Draw(Scene scene, Font font, Vector2 screen)
    {
        if (!scene.Container.TryResolve(typeof(ILocationChain), out var bound) || bound is not LocationChain { Moment: { } moment })
        {
            return;
        }
        // Kept across calls and remade only when the font's texture id changes, so text is not
        // drawn with a replaced font.
        if (_painter == null || _painter.Font.Texture.Id != font.Texture.Id)
        {
            _painter = new TextPainter(font);
        }
        var scale = scene.Ui.Scale(screen);
        // Stays at 1 until the last 0.6 seconds, then falls linearly: 0.3 seconds left gives 0.5.
        // The clamp also keeps the byte casts below in range.
        var alpha = Math.Clamp(moment.SecondsLeft / FadeSeconds, 0f, 1f);
        var titleSize = 44f * scale;
        var lineSize = 24f * scale;
        var pad = new Vector2(30f, 18f) * scale;
        var gap = 10f * scale;
        var extent = _painter.Measure(moment.Title, titleSize);
        var width = extent.X;
        var height = extent.Y;
        foreach (var line in moment.Lines)
        {
            var e = _painter.Measure(line, lineSize);
            width = MathF.Max(width, e.X);
            height += gap + e.Y;
        }
        // The cap leaves at least 4 pixels on each side. Text is centred by its own width, so
        // capping the panel does not move it.
        width = MathF.Min(width + pad.X * 2f, screen.X - 8f);
        var panel = new Rectangle((screen.X - width) * 0.5f, screen.Y * 0.22f, width, height + pad.Y * 2f);
        Raylib.DrawRectangleRounded(panel, 0.25f, 8, RayColors.Black(0.78f * alpha));
        var gold = new RColor((byte)255, (byte)214, (byte)90, (byte)(255 * alpha));
        var white = new RColor((byte)255, (byte)245, (byte)225, (byte)(255 * alpha));
        var y = panel.Y + pad.Y;
        _painter.Draw(moment.Title, new Vector2((screen.X - extent.X) * 0.5f, y), titleSize, gold);
        y += extent.Y;
        foreach (var line in moment.Lines)
        {
            var e = _painter.Measure(line, lineSize);
            y += gap;
            _painter.Draw(line, new Vector2((screen.X - e.X) * 0.5f, y), lineSize, white);
            y += e.Y;
        }
    }
}
