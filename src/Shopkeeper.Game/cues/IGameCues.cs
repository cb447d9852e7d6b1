using Shopkeeper.Engine.Events;

namespace Shopkeeper.Game.Cues;

/// <summary>The game's cues: one <see cref="Signal{T}"/> per event the player should hear or see. The game's rules
/// raise them where the event happens; sound and visual feedback listen, and neither is called by the rules
/// directly. Listeners subscribe in their enable step and unsubscribe in their disable step, as with every signal.</summary>
public interface IGameCues
{
    /// <summary>The signal of <paramref name="kind"/>, the same one for the scene's life. Each kind's property below
    /// reads this one store.</summary>
    Signal<Cue> this[CueKind kind] { get; }

    Signal<Cue> OnCoinCollected => this[CueKind.CoinCollected];
    Signal<Cue> OnCoinLanded => this[CueKind.CoinLanded];
    Signal<Cue> OnCoinPaid => this[CueKind.CoinPaid];
    Signal<Cue> OnBoxPickedUp => this[CueKind.BoxPickedUp];
    Signal<Cue> OnBoxLanded => this[CueKind.BoxLanded];
    Signal<Cue> OnOpened => this[CueKind.Opened];
    Signal<Cue> OnUpgradeBought => this[CueKind.UpgradeBought];
    Signal<Cue> OnTillPaid => this[CueKind.TillPaid];
    Signal<Cue> OnVisitorAngry => this[CueKind.VisitorAngry];
    Signal<Cue> OnDoorSwung => this[CueKind.DoorSwung];
    Signal<Cue> OnGunShot => this[CueKind.GunShot];
    Signal<Cue> OnButtonPressed => this[CueKind.ButtonPressed];
    Signal<Cue> OnTutorialStepDone => this[CueKind.TutorialStepDone];

    /// <summary>Raises the signal of <paramref name="kind"/>.</summary>
    void Raise(CueKind kind, Cue cue) => this[kind].Raise(cue);

    /// <summary>Adds <paramref name="listener"/> to the signal of <paramref name="kind"/>: for a listener that
    /// treats every kind alike (it reads the kind from the level's data).</summary>
    void Subscribe(CueKind kind, Action<Cue> listener) => this[kind].Subscribe(listener);

    void Unsubscribe(CueKind kind, Action<Cue> listener) => this[kind].Unsubscribe(listener);
}
