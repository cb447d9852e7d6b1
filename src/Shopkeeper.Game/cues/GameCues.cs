/*
 * Keeps one signal per cue kind in an array indexed by the kind's number. The named properties and
 * the methods that take a kind all go through Get and Put to the same slots. A listener added
 * through a property is therefore also reached by Raise with the matching kind.
 */
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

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

    /// <summary>
    /// With both accessors, += reads the signal, adds the listener and stores the result; plain
    /// assignment replaces the slot's whole signal.
    /// </summary>
    public Signal<Cue> OnCoinCollected { get => Get(CueKind.CoinCollected); set => Put(CueKind.CoinCollected, value); }
    public Signal<Cue> OnCoinLanded { get => Get(CueKind.CoinLanded); set => Put(CueKind.CoinLanded, value); }
    public Signal<Cue> OnCoinPaid { get => Get(CueKind.CoinPaid); set => Put(CueKind.CoinPaid, value); }
    public Signal<Cue> OnBoxPickedUp { get => Get(CueKind.BoxPickedUp); set => Put(CueKind.BoxPickedUp, value); }
    public Signal<Cue> OnBoxLanded { get => Get(CueKind.BoxLanded); set => Put(CueKind.BoxLanded, value); }
    public Signal<Cue> OnOpened { get => Get(CueKind.Opened); set => Put(CueKind.Opened, value); }
    public Signal<Cue> OnUpgradeBought { get => Get(CueKind.UpgradeBought); set => Put(CueKind.UpgradeBought, value); }
    public Signal<Cue> OnTillPaid { get => Get(CueKind.TillPaid); set => Put(CueKind.TillPaid, value); }
    public Signal<Cue> OnVisitorAngry { get => Get(CueKind.VisitorAngry); set => Put(CueKind.VisitorAngry, value); }
    public Signal<Cue> OnDoorSwung { get => Get(CueKind.DoorSwung); set => Put(CueKind.DoorSwung, value); }
    public Signal<Cue> OnGunShot { get => Get(CueKind.GunShot); set => Put(CueKind.GunShot, value); }
    public Signal<Cue> OnButtonPressed { get => Get(CueKind.ButtonPressed); set => Put(CueKind.ButtonPressed, value); }
    public Signal<Cue> OnTutorialStepDone { get => Get(CueKind.TutorialStepDone); set => Put(CueKind.TutorialStepDone, value); }

    public void Raise(CueKind kind, Cue cue) => Get(kind).Raise(cue);

    /// <summary>
    /// Same steps as += on the kind's property, with the slot picked at run time.
    /// </summary>
    public void Subscribe(CueKind kind, Action<Cue> listener) => Put(kind, Get(kind) + listener);

    public void Unsubscribe(CueKind kind, Action<Cue> listener) => Put(kind, Get(kind) - listener);

    private Signal<Cue> Get(CueKind kind) => _signals[(int)kind];

    private void Put(CueKind kind, Signal<Cue> signal) => _signals[(int)kind] = signal;
}
