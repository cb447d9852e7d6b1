/*
 * Turns hex colour text into float components by way of one packed 32-bit number, writes them back
 * as text, and derives changed copies, since a colour is immutable.
 */
using System.Globalization;

namespace Shopkeeper.Engine.Rendering;

/// <summary>A colour with components in [0, 1]; written in scene data as "#rrggbb" or "#rrggbbaa".</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);

    public static bool TryParse(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }
        if (text.Length == 7)
        {
            // Six digits gain an opaque alpha byte, so ff8000 becomes ff8000ff and both lengths
            // unpack alike.
            v = (v << 8) | 0xFF;
        }
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha is left alone; 0.6 scaled by 2 stops at 1.
    /// </summary>
    public Color Scale(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);

    /// <summary>
    /// Alpha is written even when opaque; fractions are cut, so 0.5 (127.5) gives 7f.
    /// </summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"#{(int)(R * 255):x2}{(int)(G * 255):x2}{(int)(B * 255):x2}{(int)(A * 255):x2}");
}
