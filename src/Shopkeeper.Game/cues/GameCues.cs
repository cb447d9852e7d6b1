using Shopkeeper.Engine.Events;

namespace Shopkeeper.Game.Cues;

/// <summary>The one <see cref="IGameCues"/> of a scene, bound by the composition root.</summary>
public sealed class GameCues : IGameCues
{
    /// <summary>
    /// Sizes the array, so the CueKind values must run from 0 without gaps: 13 members give slots 0
    /// to 12, and a member numbered 20 would index past the end.
    /// </summary>
    public static readonly int KindCount = Enum.GetValues<CueKind>().Length;

    private readonly Signal<Cue>[] _signals = NewSignals();

    private static Signal<Cue>[] NewSignals()
    {
        var signals = new Signal<Cue>[KindCount];
        for (var i = 0; i < signals.Length; i++)
        {
            // Filled up front, so a kind nobody has subscribed to still has a signal to raise.
            signals[i] = new Signal<Cue>();
        }
        return signals;
    }

    public Signal<Cue> this[CueKind kind] => _signals[(int)kind];
}
