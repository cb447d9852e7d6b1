using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Characters;

/// <summary>A shop visitor: one trip is join the stall's queue, take one item, join the cash-box queue, pay, walk
/// out. Its list's tasks work at three roles it sets itself: the stall it was sent to, the cash box and the exit.</summary>
public sealed class Visitor : AICharacter
{
    private static readonly string[] Roles = [TaskRoles.Stall, TaskRoles.CashBox, TaskRoles.Exit];
    private Action? _onVisitorFinishTask;

    protected override IReadOnlyList<string> RolesFilled => Roles;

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
        SetRoleTarget(TaskRoles.CashBox, cashBox);
        SetRoleTarget(TaskRoles.Exit, exitPoint);
        _visitorCharacterSelector?.SetRandomCharacter();
    }

    public override void StartCharacterTask(Stall? stall)
    {
        SceneObject.SetActive(true);
        GetComponent<VipVisitor>()?.NewTrip();
        SetRoleTarget(TaskRoles.Stall, stall?.SceneObject);
        StartNextTask();
    }

    /// <summary>What the good from its stall sells for.</summary>
    protected override int CoinsForGoods() => RoleTarget(TaskRoles.Stall)?.GetComponent<Stall>()?.SaleValue ?? 0;

    /// <summary>What it took from its stall is sold, no longer the stall's to get back.</summary>
    protected override void GoodsPaid() => RoleTarget(TaskRoles.Stall)?.GetComponent<Stall>()?.GoneFromVisitor(SceneObject);

    protected override void FinalTask()
    {
        GoodsPaid();
        _emoji?.OnDisableEmoji();
        _visitorCharacterSelector?.SetRandomCharacter();
        _visitorManager.WhenVisitorExitFromShop(this);
        ResetData();
        SceneObject.SetActive(false);
    }
}
