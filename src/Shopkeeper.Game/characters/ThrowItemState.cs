using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>An employee's throw at a stall: one box every half second, as many as the stall has room for and the
/// stack holds; the task ends 0.6 s after the last. Each throw asks at its moment whether the stall is already
/// full (the player may have filled it), and a box it does not throw stays in the stack.</summary>
public sealed class ThrowItemState : IVisitorState
{
    public const float ThrowInterval = 0.5f;
    public const float AfterLastThrow = 0.6f;

#pragma warning disable IDE1006 // the game names this field after the scene services
    private readonly IScene _IScene;
#pragma warning restore IDE1006
    private readonly ItemStack _itemStack;
    private readonly ItemThrowTransmitter _itemThrowTransmitter;
    private readonly List<Action> _actionFinishMethod = new();
    private readonly Action _throwOne;
    private readonly Action _exit;
    private Stall? _interactStall;

    public ThrowItemState(ItemStack itemStack, ItemThrowTransmitter itemThrowTransmitter, IScene iScene, Action actionFinishMethod)
    {
        _itemStack = itemStack;
        _itemThrowTransmitter = itemThrowTransmitter;
        _IScene = iScene;
        _actionFinishMethod.Add(actionFinishMethod);
        _throwOne = ThrowOne;
        _exit = Exit;
    }

    public void Enter(SceneObject item)
    {
        _interactStall = item.GetComponent<Stall>();
        if (_interactStall == null)
        {
            item.Scene?.Log.Error("Wrong Item Getter!");
            return;
        }
        var n = Math.Min(_interactStall.ItemsToFill, _itemStack.CountInStack);
        for (var i = 0; i < n; i++)
        {
            _IScene.WaitTime(ThrowInterval * (i + 1), _throwOne);
        }
        _IScene.WaitTime(ThrowInterval * n + AfterLastThrow, _exit);
    }

    public void Enter()
    {
    }

    public void Update()
    {
    }

    public void Exit()
    {
        for (var i = 0; i < _actionFinishMethod.Count; i++)
        {
            _actionFinishMethod[i]();
        }
    }

    public void SubscribeOnActionFinish(Action action) => _actionFinishMethod.Add(action);

    public void UnSubscribeOnActionFinish(Action action) => _actionFinishMethod.Remove(action);

    private void ThrowOne() => _itemThrowTransmitter.StartThrowAI(_interactStall!.SceneObject);
}
