namespace Shopkeeper.Engine.Tweens;

public enum Ease
{
    Linear,
    InOutQuad,
    OutQuad,
    OutCubic,
    InBack,
    OutBack,
    OutElastic,
    OutBounce,
    /// <summary>Goes out towards the end value and shakes back to the start: the value at t = 1 is the start value.</summary>
    Punch,
}

/// <summary>The easing curves: f(0) = 0 and f(1) = 1 for all but <see cref="Ease.Punch"/>, which returns to 0.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
        Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
        Ease.OutBack => 1f + (BackOvershoot + 1f) * MathF.Pow(t - 1f, 3f) + BackOvershoot * MathF.Pow(t - 1f, 2f),
        Ease.OutElastic => OutElastic(t),
        Ease.OutBounce => OutBounce(t),
        Ease.Punch => Punch(t),
        _ => t,
    };

    private static float OutElastic(float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        const float c4 = 2f * MathF.PI / 3f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c4) + 1f;
    }

    /// <summary>The standard bounce: falls onto 1 and bounces three times, smaller each time.</summary>
    public static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }
        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }
        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    /// <summary>A decaying shake: out to the full value in the first sixth, back past the start, settling at 0.</summary>
    private static float Punch(float t)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }
        return MathF.Sin(t * MathF.PI * 3f) * (1f - t);
    }
}
