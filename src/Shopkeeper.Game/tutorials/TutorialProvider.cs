using System.Globalization;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Save;

namespace Shopkeeper.Game.Tutorials;

/// <summary>The chain of tutorial steps: which one is current (kept in the store, not in memory), when the next one
/// starts, how each ends, and which are skipped because they were shown for good in an earlier run.</summary>
public sealed partial class TutorialProvider : Component, ITutorialReset, ISceneDataCheck
{
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private SaveLocation? _location;
    [Inject] private ILog _log = null!;
    [Inject] private IGameCues _cues = null!;

    [SceneField] private bool _showTutorialsInStart;
    [SceneField] private bool _showTutorialsOneAfterOne;
    [SceneField(Min = 0)] private int _tutorialNumber;

    [SceneField] public List<TutorialBase> Tutorials { get; set; } = new();

    /// <summary>Templates of the steps shown together as a group.</summary>
    [SceneField] public List<TutorialBase> SynchronousTutorials { get; set; } = new();

    /// <summary>The current step: the list entry, or a copy of it made in play.</summary>
    public TutorialBase? CurrentTutorial { get; private set; }

    public List<TutorialBase>? CurrentSynchronousTutorials { get; private set; }

    /// <summary>The current index, read and written straight through the store. A stored index outside the chain
    /// (an edited save, a shorter level) is brought to the nearest step, with one log line.</summary>
    public int CurrentTutorialNumber
    {
        get
        {
            var stored = _store.GetInt(SaveKeys.TutorialNumber(_location));
            var sound = Math.Clamp(stored, 0, Math.Max(0, Tutorials.Count - 1));
            if (sound != stored)
            {
                _log.Write(string.Create(CultureInfo.InvariantCulture, $"TutorialNumber {stored} is outside the chain of {Tutorials.Count}; using {sound}"));
                _store.SetInt(SaveKeys.TutorialNumber(_location), sound);
            }
            return sound;
        }
        set => _store.SetInt(SaveKeys.TutorialNumber(_location), value);
    }

    private int LastIndex => Tutorials.Count - 1;

    /// <summary>Each step keeps its shown-before flag under its own save id.</summary>
    public (string Field, string Problem)? CheckSceneData()
    {
        var unnamed = Tutorials.Concat(SynchronousTutorials).FirstOrDefault(t => t.SaveId.Length == 0);
        if (unnamed != null)
        {
            return (nameof(Tutorials), $"expected a saveId on every step, found none on {unnamed.SceneObject.Name}");
        }
        return SavedNames.FirstShared(Tutorials.Concat(SynchronousTutorials).Distinct(), t => t.SaveId) is { } id
            ? (nameof(Tutorials), $"expected steps with save ids of their own, found two with {id}")
            : null;
    }

    protected override void Awake()
    {
        foreach (var t in Tutorials)
        {
            t.TutorialProvider = this;
        }
    }

    protected override void Start()
    {
        CurrentTutorialNumber = _tutorialNumber;
        InitializeTutorial();
        if (_showTutorialsInStart)
        {
            ShowTutorial();
        }
    }

    public void InitializeTutorial() => CurrentTutorial = Tutorials[CurrentTutorialNumber];

    /// <summary>Starts a show routine for the current step and returns at once; every call starts its own.</summary>
    public void ShowTutorial() => StartRoutine(ShowRoutine());

    /// <summary>Ends the current step and moves on.</summary>
    public void EndTutorial()
    {
        var t = CurrentTutorial;
        if (t == null)
        {
            return;
        }
        if (t.IsTutorialShowedBefore == 0 && t.DisableShowingInTheNextScene)
        {
            t.IsTutorialShowedBefore = 1;
        }
        t.OnStartEvent.RemoveAllListeners();
        t.IsEnded = true;
        t.OnFinishEvent.Invoke();
        t.OnFinishEvent.RemoveAllListeners();
        _cues.OnTutorialStepDone.Raise(new Cue(null, 0, t.SceneObject));
        MoveNext();
        if (_showTutorialsOneAfterOne)
        {
            ShowTutorial();
        }
    }

    /// <summary>Advances to the first later step that has neither ended in this run nor been shown for good, or to
    /// the last step whatever its state.</summary>
    public void MoveNext()
    {
        while (true)
        {
            var n = CurrentTutorialNumber;
            if (n >= LastIndex)
            {
                return;
            }
            CurrentTutorialNumber = n + 1;
            CurrentTutorial = Tutorials[n + 1];
            if (!CurrentTutorial.IsEnded && CurrentTutorial.IsTutorialShowedBefore <= 0)
            {
                return;
            }
        }
    }

    /// <summary>Jumps to a step and starts it at once, with no wait and no shown-before check. The last step cannot
    /// be reached this way.</summary>
    public void ShowTutorialByIndex(int index)
    {
        if (index >= Tutorials.Count - 1 || index < 0)
        {
            return;
        }
        CurrentTutorialNumber = index;
        InitializeTutorial();
        StartCurrent();
    }

    public void StartNextIteration()
    {
        CurrentTutorialNumber = 0;
        InitializeTutorial();
        ShowTutorial();
    }

    public void PickFirstTutorial()
    {
        CurrentTutorialNumber = 0;
        InitializeTutorial();
    }

    public void MarkTutorialPermanentStateAsEnded(int tutorialNumber)
    {
        if (tutorialNumber < 0 || tutorialNumber > LastIndex)
        {
            _log.Error(string.Create(CultureInfo.InvariantCulture, $"Tutorials list does not contains tutorial with number {tutorialNumber}"));
            return;
        }
        Tutorials[tutorialNumber].IsTutorialShowedBefore = 1;
    }

    public void MarkCurrentTutorialPermanentStateAsEnded() => Tutorials[CurrentTutorialNumber].IsTutorialShowedBefore = 1;

    /// <summary>Every step may be shown again in a later run.</summary>
    public void ResetAllTutorialBehaviours()
    {
        foreach (var t in Tutorials)
        {
            t.IsTutorialShowedBefore = 0;
        }
    }

    public void ResetAllTutorialsBehaviourAndStartNewIteration()
    {
        ResetAllTutorialBehaviours();
        StartNextIteration();
    }
}
