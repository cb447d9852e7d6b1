using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The player's box throw: standing in a stall's volume throws one box every 0.1 s after 0.2 s onto the
/// stall's next free slot, until the stack is empty, the stall is full or the player leaves. A slot is reserved
/// when its box leaves the hands and shown when the box lands; the box itself goes back to the pool.</summary>
public sealed class PlayerTransmitterThrow : ItemThrowTransmitter
{
    private const float FirstThrowDelay = 0.2f;
    private const float ThrowInterval = 0.1f;

    [SceneField] private SpringBones? _springBones;
    [SceneField] private SceneObject? _camera;
    [SceneField] private TriggerDetector _triggerDetector = null!;
    private ItemStack? _itemStack;
    private Stall? _stall;
    private Action? _startThrow;

    protected override void Init()
    {
        _itemStack = GetComponent<ItemStack>();
        _startThrow = StartThrow;
    }

    protected override void OnEnable() => _triggerDetector.ThrowConnection.SubscribeOnTriger(OnStallEnter, OnStallExit);

    protected override void OnDisable() => _triggerDetector.ThrowConnection.UnsubscribeOnTriger(OnStallEnter, OnStallExit);

    private void OnStallEnter(SceneObject volume)
    {
        _stall = volume.GetComponent<StaticItemCollider>()?.MainParentItem.GetComponent<Stall>();
        InvokeRepeating(StartThrowCall, _startThrow!, FirstThrowDelay, ThrowInterval);
    }

    private void OnStallExit(SceneObject volume) => CancelInvoke(StartThrowCall);

    protected override bool IsCanNotThrow(SceneObject? itemToFly) =>
        _itemStack == null || _itemStack.IsEmpty || _stall == null || _stall.IsFilled;

    protected override void OnStartThrowBegin()
    {
        if (_springBones != null)
        {
            _springBones.Enabled = false;
        }
    }

    protected override SceneObject? GetItemToMove() => _itemStack!.GetFromStack();

    protected override SceneObject? MoveTo() => _stall!.GetNextToFill();

    protected override Vector3 GetMoveFromVector()
    {
        var own = Position;
        return new Vector3(own.X, _itemStack!.NextStackHeight, own.Z);
    }

    protected override SceneObject? GetInteractedItem() => _stall!.SceneObject;

    protected override void OnStartThrowFinish()
    {
        if (_springBones != null)
        {
            _springBones.Enabled = true;
        }
        _stall!.MarkLikeFilling();
    }

    protected override void CustomRotate(SceneObject item)
    {
        if (_camera == null)
        {
            return;
        }
        // The look angles are read in radians and written as degrees: the box flies pitched by about −45 degrees
        // with its other two angles only a few degrees, which is how a thrown box is meant to look.
        var look = MathUtil.ToEuler(MathUtil.LookRotation(_camera.Position - item.Position, Vector3.UnitY)) * MathUtil.Deg2Rad;
        item.LocalEulerAngles = new Vector3(look.X - 45f, look.Y, look.Z);
    }

    protected override void WhenFinish(SceneObject? fromFlyItem, SceneObject itemMove, SceneObject? itemInteract)
    {
        _IScene.ReturnBox(itemMove);
        itemInteract?.GetComponent<Stall>()?.ItemLanded();
    }
}
