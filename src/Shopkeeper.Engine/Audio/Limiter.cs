namespace Shopkeeper.Engine.Audio;

/// <summary>A peak limiter on a stereo stream: a sample that would pass the ceiling pulls the gain down at once, so
/// the output never passes it; the gain then recovers smoothly over about a tenth of a second.</summary>
public struct Limiter
{
    /// <summary>The ceiling, -1 dBFS: room for the device's own resampling.</summary>
    public const float Ceiling = 0.891f;

    private const float ReleaseSeconds = 0.1f;
    private static readonly float Release = 1f - MathF.Exp(-1f / (ReleaseSeconds * Mixer.SampleRate));

    private float _gain = 1f;

    public Limiter()
    {
    }

    /// <summary>The gain now: 1 while nothing has been held down lately.</summary>
    public readonly float Gain => _gain;

    /// <summary>Limits interleaved stereo <paramref name="frames"/> in place.</summary>
    public void Process(Span<float> frames)
    {
        var gain = _gain;
        for (var i = 0; i + 1 < frames.Length; i += 2)
        {
            var peak = MathF.Max(MathF.Abs(frames[i]), MathF.Abs(frames[i + 1]));
            var wanted = peak > Ceiling ? Ceiling / peak : 1f;
            gain = wanted < gain ? wanted : gain + (wanted - gain) * Release;
            frames[i] *= gain;
            frames[i + 1] *= gain;
        }
        _gain = gain;
    }
}
