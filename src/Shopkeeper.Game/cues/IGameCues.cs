using Shopkeeper.Engine.Events;

namespace Shopkeeper.Game.Cues;

/// <summary>The game's cues: one <see cref="Signal{T}"/> per event the player should hear or see. The game's rules
/// raise them where the event happens; sound and visual feedback listen, and neither is called by the rules
/// directly. Listeners subscribe in their enable step and unsubscribe in their disable step, as with every signal.</summary>
public interface IGameCues
{
    /// <summary>The signal of <paramref name="kind"/>; a signal is a fixed list of listeners, so adding one puts a
    /// new signal in its place. Each kind's property below reads and writes this one store.</summary>
    Signal<Cue> this[CueKind kind] { get; set; }

    Signal<Cue> OnCoinCollected { get => this[CueKind.CoinCollected]; set => this[CueKind.CoinCollected] = value; }
    Signal<Cue> OnCoinLanded { get => this[CueKind.CoinLanded]; set => this[CueKind.CoinLanded] = value; }
    Signal<Cue> OnCoinPaid { get => this[CueKind.CoinPaid]; set => this[CueKind.CoinPaid] = value; }
    Signal<Cue> OnBoxPickedUp { get => this[CueKind.BoxPickedUp]; set => this[CueKind.BoxPickedUp] = value; }
    Signal<Cue> OnBoxLanded { get => this[CueKind.BoxLanded]; set => this[CueKind.BoxLanded] = value; }
    Signal<Cue> OnOpened { get => this[CueKind.Opened]; set => this[CueKind.Opened] = value; }
    Signal<Cue> OnUpgradeBought { get => this[CueKind.UpgradeBought]; set => this[CueKind.UpgradeBought] = value; }
    Signal<Cue> OnTillPaid { get => this[CueKind.TillPaid]; set => this[CueKind.TillPaid] = value; }
    Signal<Cue> OnVisitorAngry { get => this[CueKind.VisitorAngry]; set => this[CueKind.VisitorAngry] = value; }
    Signal<Cue> OnDoorSwung { get => this[CueKind.DoorSwung]; set => this[CueKind.DoorSwung] = value; }
    Signal<Cue> OnGunShot { get => this[CueKind.GunShot]; set => this[CueKind.GunShot] = value; }
    Signal<Cue> OnButtonPressed { get => this[CueKind.ButtonPressed]; set => this[CueKind.ButtonPressed] = value; }
    Signal<Cue> OnTutorialStepDone { get => this[CueKind.TutorialStepDone]; set => this[CueKind.TutorialStepDone] = value; }

    /// <summary>Raises the signal of <paramref name="kind"/>.</summary>
    void Raise(CueKind kind, Cue cue) => this[kind].Raise(cue);

    /// <summary>Adds <paramref name="listener"/> to the signal of <paramref name="kind"/>: for a listener that
    /// treats every kind alike (it reads the kind from the level's data).</summary>
    void Subscribe(CueKind kind, Action<Cue> listener) => this[kind] += listener;

    void Unsubscribe(CueKind kind, Action<Cue> listener) => this[kind] -= listener;
}
