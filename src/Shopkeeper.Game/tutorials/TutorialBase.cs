using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Keys;

namespace Shopkeeper.Game.Tutorials;

/// <summary>The base of every tutorial step: its settings from the level, its end wiring and its
/// shown-before memory. A concrete step says only what happens between <see cref="Begin"/> and its end request,
/// and what <see cref="Finish"/> undoes.</summary>
public abstract class TutorialBase : Component, ITutorial
{
    private Action? _endRequest;

    [Inject] private IKeyValueStore _store = null!;
    [Inject] private SaveLocation? _location;

    [SceneField] public TutorialEndMode EndMode { get; set; }

    /// <summary>For <see cref="TutorialEndMode.OnTimer"/>: the countdown, in seconds.</summary>
    [SceneField(Min = 0)] public float Timer { get; set; }

    [SceneField] public UiButton? ButtonToEndTutorial { get; set; }

    [SceneField] public ActionList FinishCustomEvent { get; set; } = new();

    /// <summary>Once ended, the step is skipped in every later run.</summary>
    [SceneField] public bool DisableShowingInTheNextScene { get; set; }

    [SceneField] public ActionList OnStartEvent { get; set; } = new();

    [SceneField] public ActionList OnFinishEvent { get; set; } = new();

    /// <summary>Delay before the step starts, in seconds.</summary>
    [SceneField(Min = 0)] public float TimeToStartTutorial { get; set; }

    /// <summary>What the step's shown-before flag is saved under; the provider refuses a chain without one or with
    /// two alike. Once a level has shipped, a step's id never changes.</summary>
    [SceneField] public string SaveId { get; set; } = "";

    /// <summary>The sequencer; set for the entries of its list, absent on copies made in play.</summary>
    public TutorialProvider? TutorialProvider { get; set; }

    public bool IsEnded { get; set; }

    public bool IsLoadedSynchonously { get; set; }

    /// <summary>1 when the step is skipped from now on; read and written straight through the store.</summary>
    public int IsTutorialShowedBefore
    {
        get => _store.GetInt(ShowedBeforeKey);
        set => _store.SetInt(ShowedBeforeKey, value);
    }

    public string ShowedBeforeKey
    {
        get
        {
            // Read every frame by the goals: made once for the location and id it was made for.
            if (_key.Made == null || !ReferenceEquals(_key.Location, _location) || !ReferenceEquals(_key.Id, SaveId))
            {
                _key = new KeyMade { Made = SaveKeys.TutorialShowedBefore(_location, SaveId), Location = _location, Id = SaveId };
            }
            return _key.Made;
        }
    }

    // One value of its own, out of the scene dump: a cache, not the step's state.
    private KeyMade _key;

    private struct KeyMade
    {
        public string? Made;
        public SaveLocation? Location;
        public string? Id;
    }

    public abstract void Begin();

    public abstract void Finish();

    /// <summary>Asks the sequencer to end this step. A copy without a sequencer ignores it, and so does a step that is
    /// no longer the current one: a late request (a shrink that completes after the step ended another way) must
    /// not end the step after it.</summary>
    public void EndTutorial()
    {
        if (TutorialProvider != null && TutorialProvider.CurrentTutorial == this && !IsEnded)
        {
            TutorialProvider.EndTutorial();
        }
    }

    /// <summary>The same request, for calls bound in the level.</summary>
    public void CallTutorialProviderEndTutorial()
    {
        if (TutorialProvider != null)
        {
            TutorialProvider.EndTutorial();
        }
    }

    /// <summary>Raises <see cref="FinishCustomEvent"/>: for a step that ends on a custom event, the level's way to
    /// end it.</summary>
    public void RaiseFinishCustomEvent() => FinishCustomEvent.Invoke();

    public void SubscribeToBaseEvents()
    {
        OnStartEvent.AddListener(Begin);
        OnFinishEvent.AddListener(UnSubscribeFromCustomEvents);
        OnFinishEvent.AddListener(Finish);
    }

    public void SubscribeToCustomEvents()
    {
        _endRequest ??= EndTutorial;
        if (EndMode == TutorialEndMode.OnCustomEvent)
        {
            FinishCustomEvent.AddListener(_endRequest);
        }
        else if (EndMode == TutorialEndMode.OnButton && ButtonToEndTutorial != null && TutorialProvider != null)
        {
            ButtonToEndTutorial.OnClick.AddListener(_endRequest);
        }
    }

    public void UnSubscribeFromCustomEvents()
    {
        if (_endRequest == null)
        {
            return;
        }
        if (EndMode == TutorialEndMode.OnCustomEvent)
        {
            FinishCustomEvent.RemoveListener(_endRequest);
        }
        else if (EndMode == TutorialEndMode.OnButton && ButtonToEndTutorial != null && TutorialProvider != null)
        {
            ButtonToEndTutorial.OnClick.RemoveListener(_endRequest);
        }
    }
}
