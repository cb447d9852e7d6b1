using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>A shop visitor: one trip is join the stall's queue, take one item, join the cash-box queue, pay, walk
/// out. Its list holds exactly five entries: the stall's two from the front, the cash box's two and the exit from
/// the end.</summary>
public sealed class Visitor : AICharacter
{
    private Action? _onVisitorFinishTask;

    protected override void OnEnable()
    {
        _onVisitorFinishTask ??= _visitorManager.OnVisitorFinishTask;
        GetItemStateObject?.SubscribeOnActionFinish(_onVisitorFinishTask);
    }

    protected override void OnDisable()
    {
        if (_onVisitorFinishTask != null)
        {
            GetItemStateObject?.UnSubscribeOnActionFinish(_onVisitorFinishTask);
        }
    }

    public override void CharacterInit(SceneObject cashBox, SceneObject exitPoint)
    {
        SetItem(cashBox, TaskCount - 3);
        SetItem(cashBox, TaskCount - 2);
        SetItem(exitPoint, TaskCount - 1);
        _visitorCharacterSelector?.SetRandomCharacter();
    }

    public override void StartCharacterTask(Stall? stall)
    {
        SceneObject.SetActive(true);
        SetItem(stall?.SceneObject, 0);
        SetItem(stall?.SceneObject, 1);
        StartNextTask();
    }

    protected override void FinalTask()
    {
        _emoji?.OnDisableEmoji();
        _visitorCharacterSelector?.SetRandomCharacter();
        _visitorManager.WhenVisitorExitFromShop(this);
        ResetData();
        SceneObject.SetActive(false);
    }
}
