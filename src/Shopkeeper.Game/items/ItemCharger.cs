using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Game.Items;

/// <summary>The player's storage timer: while the player stands in a storage it charges, and each full charge hands
/// out one box (<see cref="OnChargeFinish"/>) until the stack holds its capacity. Hands holding another kind than
/// the storage gives take nothing there (a hint says so the first times), and a storage whose stock is out makes
/// the charge wait until it has goods again.</summary>
public sealed class ItemCharger : Component, IUpgradeGains
{
    [SceneField] private ItemStack _itemStack = null!;
    [SceneField] private TriggerDetector _triggerDetector = null!;
    [SceneField(Min = 0, Max = 1000)] private int _capasity;
    [SceneField] private float _speed;
    [SceneField] private float _increaseByLevel;
    /// <summary>What the screen says the first times the player brings one kind to a storage of another.</summary>
    [SceneField] private string _mixedKindHint = "";
    [SceneField(Min = 0)] private int _hintTimes;
    [Inject] private Notices? _notices;
    private FirstTimesHint? _hint;
    private float _amount;
    private int _speedLevel;
    private int _capacityLevel;
    private bool _isCharging;
    // The storage stood in, for a rack's count and the kind it gives; a plain record, not a scene reference.
    private Interaction<Storage>? _at;

    /// <summary>The progress of the current charge, 0 to 1, after every frame.</summary>
    public Signal<float> OnFillRefresh { get; } = new();

    /// <summary>One box is due; raised with no object.</summary>
    public Signal<SceneObject?> OnChargeFinish { get; } = new();

    public int Capacity => _capasity;
    public ItemStack ItemStack => _itemStack;
    public bool IsCharging => _isCharging;

#pragma warning disable IDE1006 // the game names this derived rate like the fields it comes from
    private float _actualSpeed => _speed + _increaseByLevel * _speedLevel;
#pragma warning restore IDE1006

    public void UpgradeSpeed() => _speedLevel++;

    /// <summary>"capacity": boxes carried, one more a purchase; "speed": the charge's pace in percent of the first,
    /// each purchase adding its share; "rate": the same pace as hand-outs a second.</summary>
    public bool TryGain(string line, out float start, out float step)
    {
        (start, step) = line switch
        {
            "capacity" => (_capasity - _capacityLevel, 1f),
            "speed" => (100f, _speed > 0f ? 100f * _increaseByLevel / _speed : 0f),
            // Hand-outs a second.
            "rate" => (_speed, _increaseByLevel),
            _ => (float.NaN, float.NaN),
        };
        return !float.IsNaN(start);
    }

    public void UpgradeCapasity()
    {
        _capasity++;
        _capacityLevel++;
    }

    protected override void OnEnable() => _triggerDetector.Connection<Storage>().SubscribeOnTriger(OnStorageEnter, OnStorageExit);

    protected override void OnDisable() => _triggerDetector.Connection<Storage>().UnsubscribeOnTriger(OnStorageEnter, OnStorageExit);

    private void OnStorageEnter(Interaction<Storage> at)
    {
        _at = at;
        if (!_itemStack.CanTake(at.Owner.Kind))
        {
            (_hint ??= new FirstTimesHint(_hintTimes)).Show(_notices, _mixedKindHint);
            return;
        }
        if (_itemStack.CountInStack < _capasity)
        {
            _isCharging = true;
            _amount = 0f;
        }
    }

    private void OnStorageExit(Interaction<Storage> at)
    {
        // Leaving a neighbour's volume while still standing in the storage being charged at changes nothing.
        if (_at is { } current && current.Owner != at.Owner)
        {
            return;
        }
        _at = null;
        _isCharging = false;
        _amount = 0f;
    }

    protected override void Update()
    {
        if (!_isCharging)
        {
            // Hands emptied while standing in a storage (crates thrown into the rack stood at): it starts handing
            // out as if just stepped into, rather than only after stepping out and in again.
            if (_at is not { } here || _itemStack.InteractionCount > 0 || !_itemStack.CanTake(here.Owner.Kind) || _capasity == 0)
            {
                return;
            }
            _isCharging = true;
            _amount = 0f;
        }
        if (_at is { } waiting && !waiting.Owner.CanGive(_itemStack))
        {
            // An empty rack or stock (an oven still baking), or crates in the hands at a rack of boxes: the timer
            // waits at nought until it can give.
            _amount = 0f;
            return;
        }
        _amount += Scene.Clock.DeltaTime * _actualSpeed;
        if (_amount < 1f)
        {
            return;
        }
        _amount = 0f;
        // The stop test uses arrived items, the hand-out test promised items, so the stack ends exactly at
        // capacity whether flights are quick or slow.
        if (_itemStack.CountInStack >= _capasity - 1)
        {
            _isCharging = false;
            OnFillRefresh.Raise(0f);
        }
        if (_itemStack.InteractionCount < _capasity)
        {
            SceneObject? own = null;
            if (_at is not { } at || at.Owner.TryGive(_itemStack, out own))
            {
                OnChargeFinish.Raise(own);
            }
        }
    }

    protected override void LateUpdate() => OnFillRefresh.Raise(_amount);
}
