using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>One entry of a character's task list: which state handles it and its target.</summary>
public struct VisitorTaskData
{
    // A label only: set to the character's name whenever a target is assigned, read by nothing but a debugger.
    private string _name;

    public VisitorTaskData(StatesEnum stateEnum, SceneObject? itemInteract)
    {
        _name = "";
        StateEnum = stateEnum;
        ItemInteract = itemInteract;
        State = null;
    }

    public StatesEnum StateEnum { get; }
    public IVisitorState? State { get; private set; }
    public SceneObject? ItemInteract { get; private set; }
    public readonly string Name => _name;

    public void Init(IVisitorState? state) => State = state;

    public void SetItemInteract(string name, SceneObject? itemInteract)
    {
        _name = name;
        ItemInteract = itemInteract;
    }

    public readonly void Enter()
    {
        if (ItemInteract == null)
        {
            State?.Enter();
        }
        else
        {
            State?.Enter(ItemInteract);
        }
    }

    public readonly void Update() => State?.Update();
}
