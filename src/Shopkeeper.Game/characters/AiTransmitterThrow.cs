using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>An employee's box throw: the top box of its stack flies onto the stall's next free slot, reserving it
/// as it leaves and showing one more item there when it lands; a full stall refuses the throw.</summary>
public sealed class AiTransmitterThrow : ItemThrowTransmitter
{
    private ItemStack? _itemStack;
    private Stall? _stall;

    protected override void Init() => _itemStack = GetComponent<ItemStack>();

    protected override bool IsCanNotThrow(SceneObject? itemToFly) =>
        itemToFly?.GetComponent<Stall>() is not { } stall || stall.IsFilled || _itemStack == null || _itemStack.IsEmpty;

    protected override SceneObject? MoveTo(SceneObject placeToFly)
    {
        _stall = placeToFly.GetComponent<Stall>()!;
        var slot = _stall.GetNextToFill();
        _stall.MarkLikeFilling();
        return slot;
    }

    protected override SceneObject? GetItemToMove() => _itemStack!.GetFromStack();

    protected override Vector3 GetMoveFromVector()
    {
        var own = Position;
        return new Vector3(own.X, _itemStack!.NextStackHeight, own.Z);
    }

    protected override SceneObject? GetInteractedItem() => _stall?.SceneObject;

    protected override void WhenFinish(SceneObject? fromFlyItem, SceneObject itemMove, SceneObject? itemInteract)
    {
        // Back to the pool, which also switches it off.
        _IScene.ReturnBox(itemMove);
        itemInteract?.GetComponent<Stall>()?.ItemLanded();
    }
}
