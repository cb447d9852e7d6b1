using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>A character that works through a fixed list of tasks, one state object per kind of task. A task ends
/// only when its state calls its finish callback; the runner then enters the next entry inside that same call.
/// <para>The scene gives the list as two parallel lists, the kinds and (optionally) the template's targets; the
/// runner builds its entries from them when the character is created.</para></summary>
public class AICharacter : Component, IAICharacter, ISceneDataCheck
{
    [SceneField] protected VisitorCharacterSelector? _visitorCharacterSelector;
    [SceneField] protected Emoji? _emoji;
    [SceneField] protected WaitingTimer? _waitingTimer;
    [SceneField] protected ItemStack _itemStack = null!;
    [SceneField] protected ItemPickupTransmitter _itemPickupTransmitter = null!;
    [SceneField] protected IItemThrow? _itemThrowTransmitter;
    [SceneField] private List<StatesEnum> _taskKinds = new();
    [SceneField] private List<SceneObject> _taskTargets = new();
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

    /// <summary>Index of the current task; −1 before the first and after a reset.</summary>
    public int TaskIndex => _taskIndex;

    public int TaskCount => _taskList.Length;

    public NavAgent Agent => _agent;

    public ItemStack ItemStack => _itemStack;

    /// <summary>The state of the current task, for the screen and tests; none outside the list.</summary>
    public IVisitorState? CurrentState => _taskIndex >= 0 && _taskIndex < _taskList.Length ? _taskList[_taskIndex].State : null;

    protected IVisitorState? GetItemStateObject => _getItemState;

    protected override void Awake()
    {
        _agent = GetComponent<NavAgent>()!;
        CarryCount = 1;
        _taskList = new VisitorTaskData[_taskKinds.Count];
        for (var i = 0; i < _taskKinds.Count; i++)
        {
            _taskList[i] = new VisitorTaskData(_taskKinds[i], i < _taskTargets.Count ? _taskTargets[i] : null);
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
        _queueWaitingState = new QueueWaitingState(_IScene, _emoji, _agent, StartNextTask);
        _getItemState = new GetItemState(_visitorCharacterSelector, _emoji, _agent, _IScene, _waitingTimer,
            _itemPickupTransmitter, StartNextTask, GoTaskWithExitFromShop);
        _buyingState = new BuyingState(_agent, _IScene, _itemStack, _itemThrowTransmitter, StartNextTask);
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

    /// <summary>A template whose task list its character cannot work: a kind no state handles, a walking task
    /// without an agent to walk, a paying task without a throw for the coins.</summary>
    public (string Field, string Problem)? CheckSceneData()
    {
        for (var i = 0; i < _taskKinds.Count; i++)
        {
            var kind = _taskKinds[i];
            if (!Enum.IsDefined(kind))
            {
                return (nameof(_taskKinds), $"expected one of {string.Join(", ", Enum.GetNames<StatesEnum>())} at entry {i}, found {(int)kind}");
            }
            if (kind == StatesEnum.BuyItem && _itemThrowTransmitter == null)
            {
                return (nameof(_itemThrowTransmitter), $"expected a money throw for the paying task at entry {i}, found nothing");
            }
        }
        if (_taskKinds.Count > 0 && GetComponent<NavAgent>() == null)
        {
            return (nameof(_taskKinds), "expected a NavAgent on the same object to walk the tasks, found none");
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

    public void ResetData()
    {
        _taskIndex = -1;
        _itemStack.ResetData();
    }

    public void SetSpeed(float speed) => _agent.Speed = speed;

    public void SetBoxCarryCount(int count) => CarryCount = count;

    /// <summary>Gives entry <paramref name="indexTask"/> a new target, labelled with this character's name.</summary>
    public void SetItem(SceneObject? item, int indexTask) => _taskList[indexTask].SetItemInteract(SceneObject.Name, item);

    public SceneObject? GetTaskTarget(int indexTask) => _taskList[indexTask].ItemInteract;

    protected void StartNextTask()
    {
        _taskIndex++;
        EnterCurrent();
    }

    /// <summary>Boxes left after a throw send the character back one task (to look for another stall).</summary>
    protected void ThrowItemFinishMethod()
    {
        _taskIndex += _itemStack.IsEmpty ? 1 : -1;
        EnterCurrent();
    }

    /// <summary>Patience used up: straight to the last task, the way out.</summary>
    protected void GoTaskWithExitFromShop()
    {
        _taskIndex = _taskList.Length - 1;
        _taskList[_taskIndex].Enter();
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
