namespace Shopkeeper.Desktop;

/// <summary>The fixed 60 Hz frame that headless and screenshot runs step, so both replay the same game.</summary>
internal static class FixedSteps
{
    public const float Step = 1f / 60f;

    /// <summary>How many steps make <paramref name="seconds"/> of play.</summary>
    public static int FrameCount(float seconds) => (int)Math.Round(seconds / Step);
}
