using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The dark rim round outlined text, worked out once for a whole font atlas instead of drawing each text
/// nine times. The rim is eight copies of the glyphs under them, shifted by <c>offset</c> texels towards the eight
/// points of the compass; each texel keeps how many of those copies cover it (their coverages added, over eight), so
/// the text's shader can lay the eight translucent copies over each other in one pass: with copies each
/// <c>k</c> opaque, <c>n</c> of them let <c>(1 - k)^n</c> of the picture through.</summary>
internal static class RimBake
{
    public const int Directions = 8;

    /// <summary>For each texel of a <paramref name="width"/> × <paramref name="height"/> coverage map (0 to 255, row
    /// by row), the copies over it (0 to 255 for none to all eight); a copy shifted by a fraction of a texel covers
    /// its texels in part, as if sampled between its neighbours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Copies(ReadOnlySpan<byte> coverage, int width, int height, float offset)
    {
        if (coverage.Length != width * height)
        {
            throw new ArgumentException($"{coverage.Length} coverage values for {width} × {height} texels", nameof(coverage));
        }
        var source = new float[coverage.Length];
        for (var i = 0; i < source.Length; i++)
        {
            source[i] = coverage[i];
        }
        var sum = new float[width * height];
        for (var i = 0; i < Directions; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / Directions);
            AddShifted(source, sum, width, height, cos * offset, sin * offset);
        }
        var copies = new byte[sum.Length];
        for (var i = 0; i < sum.Length; i++)
        {
            copies[i] = (byte)Math.Clamp((int)MathF.Round(sum[i] / Directions), 0, 255);
        }
        return copies;
    }

    /// <summary>Adds the coverage map moved by (<paramref name="dx"/>, <paramref name="dy"/>) texels: each texel takes
    /// the source between the four texels round the point it came from, weighted by nearness.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddShifted(float[] source, float[] into, int width, int height, float dx, float dy)
    {
        // The texel at x came from x - dx, between floor(x - dx) and the next.
        var fx = MathF.Floor(-dx);
        var fy = MathF.Floor(-dy);
        var ix = (int)fx;
        var iy = (int)fy;
        var tx = -dx - fx;
        var ty = -dy - fy;
        Span<float> weights = [(1f - tx) * (1f - ty), tx * (1f - ty), (1f - tx) * ty, tx * ty];
        for (var corner = 0; corner < 4; corner++)
        {
            var w = weights[corner];
            if (w <= 0f)
            {
                continue;
            }
            var ox = ix + (corner & 1);
            var oy = iy + (corner >> 1);
            // Only the texels whose source lies inside the map.
            var x0 = Math.Max(0, -ox);
            var x1 = Math.Min(width, width - ox);
            var y0 = Math.Max(0, -oy);
            var y1 = Math.Min(height, height - oy);
            for (var y = y0; y < y1; y++)
            {
                Add(source.AsSpan((y + oy) * width + ox + x0, x1 - x0), into.AsSpan(y * width + x0, x1 - x0), w);
            }
        }
    }

    /// <summary><paramref name="to"/> += <paramref name="weight"/> × <paramref name="from"/>, texel by texel.</summary>
    private static void Add(ReadOnlySpan<float> from, Span<float> to, float weight)
    {
        var x = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var w = new Vector<float>(weight);
            for (; x <= to.Length - Vector<float>.Count; x += Vector<float>.Count)
            {
                (new Vector<float>(to[x..]) + w * new Vector<float>(from[x..])).CopyTo(to[x..]);
            }
        }
        for (; x < to.Length; x++)
        {
            to[x] += weight * from[x];
        }
    }
}
