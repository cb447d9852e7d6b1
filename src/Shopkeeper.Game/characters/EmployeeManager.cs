using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Characters;

/// <summary>The staff the upgrade panel sells: box carriers hired one by one, their walking speed and load, and
/// the cashier. Each operation is one purchase, bound in the level and replayed once per saved purchase. Upgrades
/// bought before a hire only raise the levels; later hires start with them.</summary>
public sealed class EmployeeManager : Component
{
    [SceneField] private SceneObject _emploeeInstance = null!;
    [SceneField] private CashBox _cashBox = null!;
    [SceneField] private SceneObject _exitPoint = null!;
    [SceneField(Min = 0)] private float _speedUpEncreasing;
    /// <summary>How long a new hire stands at the exit point before it goes to work, in seconds.</summary>
    [SceneField(Min = 0)] private float _startDelay = 0.1f;
    [Inject] private IStallContainer _stallContainer = null!;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IScene _IScene = null!;
#pragma warning restore IDE1006
    private CharacterCreator? _employeeCreator;
    private int _characterSpeed = 1;
    private int _carryCount = 1;
    // Hires that found no open stall: parked, and sent to work once a stall opens, so a paid hire is never lost.
    private readonly List<SceneObject> _waitingForStall = new();

    public int CharacterSpeed => _characterSpeed;
    public int CarryCount => _carryCount;

    /// <summary>Every walking speed: the per-level gain times the level, plus one.</summary>
    public float WalkingSpeed => _speedUpEncreasing * _characterSpeed + 1f;

    /// <summary>Every carrier hired so far, in hiring order.</summary>
    public IReadOnlyList<IAICharacter> Employees => Creator.GetCharacterList();

    private CharacterCreator Creator => _employeeCreator ??= new CharacterCreator(_IScene, _emploeeInstance);

    protected override void Awake() => _employeeCreator ??= new CharacterCreator(_IScene, _emploeeInstance);

    public void CasierBuy() => _cashBox.BuyCasier();

    /// <summary>Hires one box carrier at the exit point; it goes to work a moment later.</summary>
    public void CarryBuy()
    {
        var employee = Creator.SpawnVisitor(_cashBox.SceneObject, _exitPoint);
        if (employee == null)
        {
            return;
        }
        employee.SetActive(true);
        var character = employee.GetComponent<IAICharacter>()!;
        character.SetSpeed(WalkingSpeed);
        character.SetBoxCarryCount(_carryCount);
        _IScene.WaitTime(_startDelay, () => StartVisitorTask(employee));
    }

    public void SpeedUp()
    {
        _characterSpeed++;
        foreach (var e in Creator.GetCharacterList())
        {
            e.SetSpeed(WalkingSpeed);
        }
    }

    public void MoreBox()
    {
        _carryCount++;
        foreach (var e in Creator.GetCharacterList())
        {
            e.SetBoxCarryCount(_carryCount);
        }
    }

    /// <summary>Hires parked for want of a stall.</summary>
    public int WaitingCount => _waitingForStall.Count;

    /// <summary>Sends a new hire to work; with no stall open it is parked out of sight until one opens.</summary>
    public void StartVisitorTask(SceneObject visitor)
    {
        var character = visitor.GetComponent<IAICharacter>()!;
        var stall = _stallContainer.GetStallWithMinOfItemsOrNull();
        if (stall == null)
        {
            Creator.SetItemToFree(visitor);
            _waitingForStall.Add(visitor);
            return;
        }
        visitor.SetActive(true);
        character.ResetData();
        Creator.StartVisitorTask(character, stall);
    }

    protected override void Update()
    {
        if (_waitingForStall.Count == 0 || _stallContainer.Count == 0)
        {
            return;
        }
        var parked = _waitingForStall.ToArray();
        _waitingForStall.Clear();
        foreach (var visitor in parked)
        {
            StartVisitorTask(visitor);
        }
    }
}
