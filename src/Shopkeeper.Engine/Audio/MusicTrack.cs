namespace Shopkeeper.Engine.Audio;

/// <summary>One note of a music loop: a clip started <see cref="Start"/> samples into the loop, at a pitch ratio,
/// a volume and a pan.</summary>
public readonly record struct MusicNote(long Start, SoundClip Clip, float Pitch, float Volume, float Pan);

/// <summary>A loop of notes the mixer plays on the music bus, sample-exact, round and round.</summary>
public sealed class MusicTrack
{
    /// <param name="notes">Any order; kept sorted by start. Each start lies inside the loop.</param>
    public MusicTrack(IEnumerable<MusicNote> notes, long loopLength)
    {
        if (loopLength <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(loopLength), loopLength, "a loop lasts at least one sample");
        }
        Notes = notes.OrderBy(n => n.Start).ToArray();
        if (Notes.Length > 0 && (Notes[0].Start < 0 || Notes[^1].Start >= loopLength))
        {
            throw new ArgumentOutOfRangeException(nameof(notes), "a note starts outside the loop");
        }
        LoopLength = loopLength;
    }

    public MusicNote[] Notes { get; }

    /// <summary>Samples before the loop starts again.</summary>
    public long LoopLength { get; }

    public double LoopSeconds => LoopLength / (double)Mixer.SampleRate;
}
