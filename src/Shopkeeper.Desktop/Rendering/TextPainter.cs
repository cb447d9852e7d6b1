using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>Measures and draws text with the UI font. Each text is written as UTF-8 into one reused buffer, so a
/// counter redrawn every frame, or changing every frame, costs no allocation.</summary>
internal sealed unsafe class TextPainter
{
    /// <summary>How far the rim reaches past the glyphs, as a share of the text's size.</summary>
    public const float RimWidth = 0.07f;

    private readonly Func<OutlinedFont?>? _outlined;
    private byte[] _bytes = new byte[256];

    /// <param name="outlined">The same face with its rim baked in, for outlined text in one draw, once it is
    /// there; without it, outlined text is drawn nine times.</param>
    public TextPainter(Font font, Func<OutlinedFont?>? outlined = null)
    {
        Font = font;
        _outlined = outlined;
    }

    public Font Font { get; }

    private static float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        fixed (byte* p = Utf8(text))
        {
            return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
        }
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, RColor color)
    {
        fixed (byte* p = Utf8(text))
        {
            Raylib.DrawTextEx(Font, (sbyte*)p, Snap(topLeft), size, Spacing(size), color);
        }
    }

    /// <summary>Text with a dark rim, readable on any background: eight black copies underneath, shifted towards the
    /// points of the compass, each <paramref name="rimShare"/> times as opaque as <paramref name="color"/>. With the
    /// rimmed face that is one draw; text so small that its rim would be thinner than a pixel, or without that face,
    /// draws the copies one by one, a pixel out at least.</summary>
    public void DrawOutlined(ReadOnlySpan<char> text, Vector2 topLeft, float size, RColor color, float rimShare)
    {
        var d = size * RimWidth;
        fixed (byte* p = Utf8(text))
        {
            if (d >= 1f && _outlined?.Invoke() is { } rimmed)
            {
                rimmed.Begin(rimShare);
                Raylib.DrawTextEx(rimmed.Font, (sbyte*)p, Snap(topLeft), size, Spacing(size), color);
                rimmed.End();
                return;
            }
            d = MathF.Max(1f, d);
            var outline = RayColors.Black(rimShare * color.A / 255f);
            for (var i = 0; i < 8; i++)
            {
                var angle = i * MathF.PI / 4f;
                var at = Snap(topLeft + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * d);
                Raylib.DrawTextEx(Font, (sbyte*)p, at, size, Spacing(size), outline);
            }
            Raylib.DrawTextEx(Font, (sbyte*)p, Snap(topLeft), size, Spacing(size), color);
        }
    }

    /// <summary>Whole pixels keep glyph edges sharp.</summary>
    private static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    private byte[] Utf8(ReadOnlySpan<char> text)
    {
        var length = Encoding.UTF8.GetByteCount(text) + 1;
        if (_bytes.Length < length)
        {
            _bytes = new byte[Math.Max(length, _bytes.Length * 2)];
        }
        _bytes[Encoding.UTF8.GetBytes(text, _bytes)] = 0;
        return _bytes;
    }
}
