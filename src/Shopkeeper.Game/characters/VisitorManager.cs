using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Characters;

/// <summary>The visitor flow: every stall that opens is registered and brings new visitors (as many as the level's
/// wave for that opening says); visitors make trip after trip to a random stall with room, and are parked for good
/// when none has room.</summary>
public sealed class VisitorManager : Component, IVisitorManager, ISceneDataCheck
{
    /// <summary>How many visitors the n-th opened stall brings (entry n − 1); every later opening brings the last entry's.</summary>
    [SceneField(Min = 0)] private List<int> _visitorsPerOpening = new() { 3, 3, 2, 2, 2, 2, 1 };

    /// <summary>When the visitors an opening brings set out, in seconds after it: one entry for each of them.</summary>
    [SceneField(Min = 0)] private List<float> _startDelays = new() { 1f, 5f, 10f };

    /// <summary>The pause between a visitor's trips, in seconds.</summary>
    [SceneField(Min = 0)] private float _nextTripDelay = 2f;

#pragma warning disable IDE1006 // the scene sets this field by the name the level uses
    [SceneField] private SceneObject cashBox = null!;
#pragma warning restore IDE1006
    [SceneField] private SceneObject _exitPosition = null!;
    [SceneField] private SceneObject _visitorInstance = null!;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IScene _IScene = null!;
#pragma warning restore IDE1006
    [Inject] private IStallContainer _stallContainer = null!;
    private CharacterCreator _visitorCreator = null!;
    private int _stallBuyCount;
    // One start step per visitor, made when it is spawned: a trip's delayed start then allocates nothing.
    private readonly Dictionary<SceneObject, Action> _startSteps = new();

    public int StallBuyCount => _stallBuyCount;

    /// <summary>Where visitors appear and leave.</summary>
    public SceneObject ExitPosition => _exitPosition;

    /// <summary>The most visitors the flow ever brings for a level of <paramref name="stalls"/> stalls.</summary>
    public int MaxVisitorsFor(int stalls)
    {
        var total = 0;
        for (var n = 1; n <= stalls; n++)
        {
            total += NewVisitorsFor(n);
        }
        return total;
    }

    public CharacterCreator VisitorCreator => _visitorCreator;

    protected override void Awake() => _visitorCreator = new CharacterCreator(_IScene, _visitorInstance);

    public void OnStallBuy(Stall stall)
    {
        _stallBuyCount++;
        _stallContainer.OnStallBuy(stall);
        var count = NewVisitorsFor(_stallBuyCount);
        for (var i = 0; i < count; i++)
        {
            SpawnAndSend(_startDelays[i]);
        }
    }

    /// <summary>How many visitors the <paramref name="stallNumber"/>-th opened stall brings.</summary>
    public int NewVisitorsFor(int stallNumber) => _visitorsPerOpening[Math.Clamp(stallNumber, 1, _visitorsPerOpening.Count) - 1];

    /// <summary>A wave needs an entry, and a start time for every visitor an opening brings.</summary>
    public (string Field, string Problem)? CheckSceneData()
    {
        if (_visitorsPerOpening.Count == 0)
        {
            return (nameof(_visitorsPerOpening), "expected at least one entry, found none");
        }
        var most = _visitorsPerOpening.Max();
        return most > _startDelays.Count
            ? (nameof(_startDelays), $"expected a start time for each of the {most} visitors an opening brings, found {_startDelays.Count}")
            : null;
    }

    private void SpawnAndSend(float delay)
    {
        if (_visitorCreator.SpawnVisitor(cashBox, _exitPosition) is not { } visitor)
        {
            return;
        }
        visitor.SetActive(false);
        _IScene.WaitTime(delay, StartStepOf(visitor));
    }

    /// <summary>The visitor's start step, made the first time this flow sends it out (also for a visitor another
    /// flow spawned, so a stray report never fails).</summary>
    private Action StartStepOf(SceneObject visitor)
    {
        if (!_startSteps.TryGetValue(visitor, out var start))
        {
            start = () => StartVisitorTask(visitor);
            _startSteps[visitor] = start;
        }
        return start;
    }

    public void OnVisitorFinishTask()
    {
    }

    public void WhenVisitorExitFromShop(IAICharacter visitor)
    {
        if (_stallContainer.GetRandomStallOrNull() == null)
        {
            _visitorCreator.SetItemToFree(visitor.CharacterObject);
            return;
        }
        _IScene.WaitTime(_nextTripDelay, StartStepOf(visitor.CharacterObject));
    }

    private void StartVisitorTask(SceneObject visitor)
    {
        var stall = _stallContainer.GetRandomStallOrNull();
        if (stall == null)
        {
            _visitorCreator.SetItemToFree(visitor);
            return;
        }
        var character = visitor.GetComponent<IAICharacter>()!;
        visitor.SetActive(true);
        character.ResetData();
        _visitorCreator.StartVisitorTask(character, stall);
    }
}
