using RColor = Raylib_cs.Color;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>Engine colours (floats in [0, 1]) to Raylib's bytes.</summary>
internal static class RayColors
{
    public static RColor From(Engine.Rendering.Color c, float alpha = 1f) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    public static RColor Black(float alpha) => new((byte)0, (byte)0, (byte)0, ToByte(alpha));

    /// <summary>The four bytes as one vertex colour, red first in memory.</summary>
    public static uint Pack(RColor c) => c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
