using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Characters;

/// <summary>One entry of a character's task list: which state handles it, its role and its target.</summary>
public struct VisitorTaskData
{
    // A label only: set to the character's name whenever a target is assigned, read by nothing but a debugger.
    private string _name;
    private IFrameState? _frame;

    public VisitorTaskData(StatesEnum stateEnum, string role, SceneObject? itemInteract)
    {
        _name = "";
        StateEnum = stateEnum;
        Role = role;
        ItemInteract = itemInteract;
        State = null;
        _frame = null;
    }

    public StatesEnum StateEnum { get; }

    /// <summary>The role whose target this entry takes; empty for a fixed target.</summary>
    public string Role { get; }

    public IVisitorState? State { get; private set; }
    public SceneObject? ItemInteract { get; private set; }
    public readonly string Name => _name;

    public void Init(IVisitorState? state)
    {
        State = state;
        _frame = state as IFrameState;
    }

    public void SetItemInteract(string name, SceneObject? itemInteract)
    {
        _name = name;
        ItemInteract = itemInteract;
    }

    public readonly void Enter() => State?.Enter(ItemInteract);

    public readonly void Update() => _frame?.Update();
}
