using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The visitor flow: every stall that opens is registered and brings new visitors (three for each of
/// the first two stalls, two for the third to sixth, one after that); visitors make trip after trip to a random
/// stall with room, and are parked for good when none has room.</summary>
public sealed class VisitorManager : Component, IVisitorManager
{
    // When the visitors an opening brings set out: the first at once, the others spread out behind it.
    private static readonly float[] StartDelays = { 1f, 5f, 10f };
    private const float NextTripDelay = 2f;
    // Stalls beyond these counts bring fewer visitors.
    private const int StallsWithTwoOrMore = 6;
    private const int StallsWithThree = 2;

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
    public static int MaxVisitorsFor(int stalls)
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
            SpawnAndSend(StartDelays[i]);
        }
    }

    /// <summary>How many visitors the <paramref name="stallNumber"/>-th opened stall brings.</summary>
    public static int NewVisitorsFor(int stallNumber) =>
        stallNumber > StallsWithTwoOrMore ? 1 : stallNumber > StallsWithThree ? 2 : 3;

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
        _IScene.WaitTime(NextTripDelay, StartStepOf(visitor.CharacterObject));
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
