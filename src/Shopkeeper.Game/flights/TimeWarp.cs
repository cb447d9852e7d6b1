namespace Shopkeeper.Game.Flights;

/// <summary>Time warps of flights.</summary>
public static class TimeWarp
{
    /// <summary>Fast at both ends, slow in the middle: clamp(tan((t − 0.5)·π·0.65)·0.3 + 0.5, 0, 1).</summary>
    public static float GetTanTime02(float t) =>
        Math.Clamp(MathF.Tan((t - 0.5f) * MathF.PI * 0.65f) * 0.3f + 0.5f, 0f, 1f);
}
