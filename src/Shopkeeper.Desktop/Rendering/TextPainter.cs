using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>Measures and draws text with the UI font. Each text's UTF-8 bytes are kept, so a counter redrawn every
/// frame costs no allocation until its text changes.</summary>
internal sealed unsafe class TextPainter
{
    /// <summary>Forget the cache past this many texts: counters change, and old values are never drawn again.</summary>
    private const int CacheLimit = 512;

    private readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);

    public TextPainter(Font font) => Font = font;

    public Font Font { get; }

    private static float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(string text, float size)
    {
        fixed (byte* p = Utf8(text))
        {
            return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
        }
    }

    public void Draw(string text, Vector2 topLeft, float size, RColor color)
    {
        fixed (byte* p = Utf8(text))
        {
            Raylib.DrawTextEx(Font, (sbyte*)p, Snap(topLeft), size, Spacing(size), color);
        }
    }

    /// <summary>Text with a dark rim drawn as eight offset copies underneath: readable on any background.</summary>
    public void DrawOutlined(string text, Vector2 topLeft, float size, RColor color, RColor outline)
    {
        var d = MathF.Max(1f, size * 0.07f);
        fixed (byte* p = Utf8(text))
        {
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

    private byte[] Utf8(string text)
    {
        if (_bytes.TryGetValue(text, out var bytes))
        {
            return bytes;
        }
        if (_bytes.Count >= CacheLimit)
        {
            _bytes.Clear();
        }
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _bytes[text] = bytes;
        return bytes;
    }
}
