using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>Round 2D shapes shared by world and screen images: a disc or a ring, filled clockwise from the top.</summary>
internal static class Shapes
{
    /// <summary>How thick a ring is, as a share of its radius.</summary>
    public const float RingWidth = 0.28f;

    /// <summary>A full <paramref name="back"/> shape with the filled share on top in <paramref name="fill"/>.</summary>
    public static void Round(string shape, Vector2 center, float radius, float amount, RColor back, RColor fill)
    {
        if (radius <= 0.5f)
        {
            return;
        }
        var segments = Math.Clamp((int)(radius * 0.8f), 24, 96);
        var ring = shape == "ring";
        if (back.A > 0 && amount < 1f)
        {
            Sector(ring, center, radius, 0f, 360f, segments, back);
        }
        if (amount > 0f)
        {
            // Raylib's angles run clockwise on screen from +x; the fill starts at the top.
            Sector(ring, center, radius, -90f, -90f + 360f * amount, segments, fill);
        }
    }

    private static void Sector(bool ring, Vector2 center, float radius, float from, float to, int segments, RColor color)
    {
        if (ring)
        {
            Raylib.DrawRing(center, radius * (1f - RingWidth), radius, from, to, segments, color);
        }
        else
        {
            Raylib.DrawCircleSector(center, radius, from, to, segments, color);
        }
    }
}
