using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The game's cues: one <see cref="Signal{T}"/> per event the player should hear or see. The game's rules
/// raise them where the event happens; sound and visual feedback listen, and neither is called by the rules
/// directly. Listeners subscribe in their enable step and unsubscribe in their disable step, as with every signal.</summary>
public interface IGameCues
{
    Signal<Cue> OnCoinCollected { get; set; }
    Signal<Cue> OnCoinLanded { get; set; }
    Signal<Cue> OnCoinPaid { get; set; }
    Signal<Cue> OnBoxPickedUp { get; set; }
    Signal<Cue> OnBoxLanded { get; set; }
    Signal<Cue> OnOpened { get; set; }
    Signal<Cue> OnUpgradeBought { get; set; }
    Signal<Cue> OnTillPaid { get; set; }
    Signal<Cue> OnVisitorAngry { get; set; }
    Signal<Cue> OnDoorSwung { get; set; }
    Signal<Cue> OnGunShot { get; set; }
    Signal<Cue> OnButtonPressed { get; set; }
    Signal<Cue> OnTutorialStepDone { get; set; }

    /// <summary>Raises the signal of <paramref name="kind"/>.</summary>
    void Raise(CueKind kind, Cue cue);

    /// <summary>Adds <paramref name="listener"/> to the signal of <paramref name="kind"/>: for a listener that
    /// treats every kind alike (it reads the kind from the level's data).</summary>
    void Subscribe(CueKind kind, Action<Cue> listener);

    void Unsubscribe(CueKind kind, Action<Cue> listener);
}
