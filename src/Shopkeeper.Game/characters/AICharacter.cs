using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Game.Bodies;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Characters;

/// <summary>A character that works through a fixed list of tasks, one state object per kind of task. A task ends
/// only when its state calls its finish callback; the runner then enters the next entry inside that same call.
/// <para>The scene gives the list as entries of a kind and either a fixed target or a role (<see cref="TaskRoles"/>)
/// whose target the character's own code sets in play; the load refuses a list that lacks a role the character
/// fills, or names one it never fills.</para></summary>
public class AICharacter : Component, IAICharacter, ISceneDataCheck
{
    [SceneField] protected VisitorCharacterSelector? _visitorCharacterSelector;
    [SceneField] protected Emoji? _emoji;
    [SceneField] protected WaitingTimer? _waitingTimer;
    [SceneField] protected ItemStack _itemStack = null!;
    [SceneField] protected ItemPickupTransmitter _itemPickupTransmitter = null!;
    [SceneField] protected IItemThrow? _itemThrowTransmitter;
    [SceneField] private List<CharacterTask> _tasks = new();
    /// <summary>At the till: seconds from the first coin to the second, and from the first to leaving the queue.</summary>
    [SceneField(Min = 0)] private float _secondCoinDelay = 0.1f;
    [SceneField(Min = 0)] private float _payLeaveDelay = 0.6f;
    /// <summary>Seconds from heading a queue within reach of its counter to going on to the next task.</summary>
    [SceneField(Min = 0)] private float _queueLeaveDelay = 0.2f;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] protected IScene _IScene = null!;
#pragma warning restore IDE1006
    [Inject] protected IStallContainer _stallContainer = null!;
    [Inject] protected IVisitorManager _visitorManager = null!;

    protected VisitorTaskData[] _taskList = Array.Empty<VisitorTaskData>();
    protected NavAgent _agent = null!;
    private int _taskIndex = -1;
    private IVisitorState? _movingState;
    private IVisitorState? _queueWaitingState;
    private IVisitorState? _lookingForNotFilledStall;
    private IVisitorState? _getFromStorageState;
    private IVisitorState? _throwItemState;
    private IVisitorState? _getItemState;
    private IVisitorState? _buyingState;

    public SceneObject CharacterObject => SceneObject;

    /// <summary>Boxes an employee takes from the storage per visit.</summary>
    public int CarryCount { get; set; }

    /// <summary>Boxes the next visit to the storage takes: the carry count, or fewer where the carrier chose a stall
    /// with less room.</summary>
    public int LoadSize => Math.Min(CarryCount, LoadLimit);

    /// <summary>The most the next load may hold; no limit unless the carrier sets one.</summary>
    protected int LoadLimit { get; set; } = int.MaxValue;

    /// <summary>Index of the current task; −1 before the first and after a reset.</summary>
    public int TaskIndex => _taskIndex;

    public NavAgent Agent => _agent;

    public ItemStack ItemStack => _itemStack;

    /// <summary>The state of the current task, for the screen and tests; none outside the list.</summary>
    public IVisitorState? CurrentState => _taskIndex >= 0 && _taskIndex < _taskList.Length ? _taskList[_taskIndex].State : null;

    protected IFinishNotifier? GetItemStateObject => _getItemState as IFinishNotifier;

    /// <summary>The roles whose targets this character sets in play; its list may hold no other.</summary>
    protected virtual IReadOnlyList<string> RolesFilled => [];

    /// <summary>The roles its list must hold; those of <see cref="RolesFilled"/> unless the character says less.</summary>
    protected virtual IReadOnlyList<string> RolesRequired => RolesFilled;

    protected override void Awake()
    {
        _agent = GetComponent<NavAgent>()!;
        CarryCount = 1;
        _taskList = new VisitorTaskData[_tasks.Count];
        for (var i = 0; i < _tasks.Count; i++)
        {
            _taskList[i] = new VisitorTaskData(_tasks[i].Kind, _tasks[i].At, _tasks[i].Target);
        }
        InitTaskData();
        for (var i = 0; i < _taskList.Length; i++)
        {
            var state = StateFor(_taskList[i].StateEnum);
            if (state == null && !Enum.IsDefined(_taskList[i].StateEnum))
            {
                Scene.Log.Error("UNKNOWN STATE");
            }
            _taskList[i].Init(state);
        }
    }

    /// <summary>Builds the character's seven states, each finishing into the runner.</summary>
    protected virtual void InitTaskData()
    {
        _movingState = new MovingState(_agent, StartNextTask);
        _queueWaitingState = new QueueWaitingState(_IScene, _emoji, _agent, StartNextTask, _queueLeaveDelay);
        _getItemState = new GetItemState(_visitorCharacterSelector, _emoji, _agent, _IScene, _waitingTimer,
            _itemPickupTransmitter, StartNextTask, GoTaskWithExitFromShop);
        _buyingState = new BuyingState(_agent, _IScene, _itemStack, _itemThrowTransmitter, StartNextTask, _secondCoinDelay, _payLeaveDelay, CoinsForGoods);
        ((BuyingState)_buyingState).OnPaid = GoodsPaid;
        BuildStaffStates(ref _lookingForNotFilledStall, ref _getFromStorageState, ref _throwItemState);
    }

    /// <summary>The three staff states; characters that never carry boxes to stalls leave them unset.</summary>
    protected virtual void BuildStaffStates(ref IVisitorState? lookingForStall, ref IVisitorState? fromStorage, ref IVisitorState? throwItem)
    {
    }

    private IVisitorState? StateFor(StatesEnum kind) => kind switch
    {
        StatesEnum.Moving => _movingState,
        StatesEnum.QueueWaiting => _queueWaitingState,
        StatesEnum.LookingForNotFilledStall => _lookingForNotFilledStall,
        StatesEnum.GetFromStorageState => _getFromStorageState,
        StatesEnum.ThrowItem => _throwItemState,
        StatesEnum.GetItem => _getItemState,
        StatesEnum.BuyItem => _buyingState,
        _ => null,
    };

    /// <summary>A template whose task list its character cannot work: a kind no state handles, a task with neither
    /// target nor role (or both), a role the character never fills, a role it fills missing from the list, a
    /// walking task without an agent to walk, a paying task without a throw for the coins.</summary>
    public (string Field, string Problem)? CheckSceneData()
    {
        var who = GetType().Name;
        for (var i = 0; i < _tasks.Count; i++)
        {
            var (kind, role, target) = (_tasks[i].Kind, _tasks[i].At, _tasks[i].Target);
            if (!Enum.IsDefined(kind))
            {
                return (nameof(_tasks), $"expected one of {string.Join(", ", Enum.GetNames<StatesEnum>())} at entry {i}, found {(int)kind}");
            }
            if (kind == StatesEnum.BuyItem && _itemThrowTransmitter == null)
            {
                return (nameof(_itemThrowTransmitter), $"expected a money throw for the paying task at entry {i}, found nothing");
            }
            if (role.Length > 0 && target != null)
            {
                return (nameof(_tasks), $"expected a target or a role at entry {i}, found both");
            }
            if (role.Length == 0 && target == null && kind != StatesEnum.LookingForNotFilledStall)
            {
                return (nameof(_tasks), $"expected a target or a role (\"at\") for the {kind} task at entry {i}, found neither");
            }
            if (role.Length > 0 && !RolesFilled.Contains(role))
            {
                var roles = RolesFilled.Count == 0 ? "none" : string.Join(", ", RolesFilled);
                return (nameof(_tasks), $"expected a role a {who} fills ({roles}) at entry {i}, found \"{role}\"");
            }
        }
        foreach (var role in RolesRequired)
        {
            if (!_tasks.Any(t => t.At == role))
            {
                return (nameof(_tasks), $"expected a task at the role \"{role}\", which a {who} needs, found none");
            }
        }
        if (_tasks.Count > 0 && GetComponent<NavAgent>() == null)
        {
            return (nameof(_tasks), "expected a NavAgent on the same object to walk the tasks, found none");
        }
        return null;
    }

    public virtual void CharacterInit(SceneObject cashBox, SceneObject exitPoint)
    {
    }

    public virtual void StartCharacterTask(Stall? stall) => StartNextTask();

    protected virtual void FinalTask()
    {
    }

    /// <summary>Coins the goods it carries sell for at the till; a character that buys nothing owes none.</summary>
    protected virtual int CoinsForGoods() => 0;

    /// <summary>The character paid for the goods it carries.</summary>
    protected virtual void GoodsPaid()
    {
    }

    public void ResetData()
    {
        _taskIndex = -1;
        _itemStack.ResetData();
    }

    public void SetSpeed(float speed) => _agent.Speed = speed;

    public void SetBoxCarryCount(int count) => CarryCount = count;

    /// <summary>Gives every entry at <paramref name="role"/> a new target, labelled with this character's name.</summary>
    public void SetRoleTarget(string role, SceneObject? item)
    {
        for (var i = 0; i < _taskList.Length; i++)
        {
            if (_taskList[i].Role == role)
            {
                _taskList[i].SetItemInteract(SceneObject.Name, item);
            }
        }
    }

    /// <summary>The list has an entry at <paramref name="role"/>.</summary>
    protected bool HasRole(string role)
    {
        foreach (var t in _taskList)
        {
            if (t.Role == role)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The index of the first entry at <paramref name="role"/>; the list's length when it has none.</summary>
    public int FirstTaskAt(string role)
    {
        for (var i = 0; i < _taskList.Length; i++)
        {
            if (_taskList[i].Role == role)
            {
                return i;
            }
        }
        return _taskList.Length;
    }

    /// <summary>The target of the first entry at <paramref name="role"/>; none when the list has no such entry.</summary>
    public SceneObject? RoleTarget(string role)
    {
        foreach (var t in _taskList)
        {
            if (t.Role == role)
            {
                return t.ItemInteract;
            }
        }
        return null;
    }

    protected void StartNextTask()
    {
        _taskIndex++;
        EnterCurrent();
    }

    /// <summary>Boxes left after a throw send the character back to its search for a stall (the last one before
    /// the throw); an empty stack goes on.</summary>
    protected void ThrowItemFinishMethod()
    {
        _taskIndex = _itemStack.IsEmpty ? _taskIndex + 1 : LastBefore(_taskIndex, StatesEnum.LookingForNotFilledStall);
        EnterCurrent();
    }

    /// <summary>Patience used up: straight to the way out (the last task at the exit role).</summary>
    protected void GoTaskWithExitFromShop()
    {
        _taskIndex = LastBefore(_taskList.Length, TaskRoles.Exit);
        _taskList[_taskIndex].Enter();
    }

    private int LastBefore(int index, StatesEnum kind)
    {
        for (var i = index - 1; i >= 0; i--)
        {
            if (_taskList[i].StateEnum == kind)
            {
                return i;
            }
        }
        return index - 1;
    }

    private int LastBefore(int index, string role)
    {
        for (var i = index - 1; i >= 0; i--)
        {
            if (_taskList[i].Role == role)
            {
                return i;
            }
        }
        return index - 1;
    }

    private void EnterCurrent()
    {
        if (_taskIndex < _taskList.Length)
        {
            _taskList[_taskIndex].Enter();
        }
        else
        {
            FinalTask();
        }
    }

    protected override void LateUpdate()
    {
        if (_taskIndex >= 0 && _taskIndex < _taskList.Length)
        {
            _taskList[_taskIndex].Update();
        }
    }
}
