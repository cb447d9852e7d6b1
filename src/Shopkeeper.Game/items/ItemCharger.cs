using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The player's storage timer: while the player stands in a storage it charges, and each full charge hands
/// out one box (<see cref="OnChargeFinish"/>) until the stack holds its capacity.</summary>
public sealed class ItemCharger : Component
{
    [SceneField] private ItemStack _itemStack = null!;
    [SceneField] private TriggerDetector _triggerDetector = null!;
    [SceneField(Min = 0, Max = 1000)] private int _capasity;
    [SceneField] private float _speed;
    [SceneField] private float _increaseByLevel;
    private float _amount;
    private int _speedLevel;
    private bool _isCharging;
    // The storage stood in (for a rack's count and the kind it gives) and the kind of the last hand-out, which is
    // the kind of the boxes still flying in; a plain record, not scene state.
    private struct Hands
    {
        public Interaction<Storage>? At;
        public bool GaveCrates;
    }

    private Hands _hands;

    /// <summary>Whether the hands hold (or have on the way) crates; null while they hold nothing.</summary>
    private bool? CarriesCrates =>
        _itemStack.InteractionCount == 0 ? null : _itemStack.Top() is { } top ? Crate.Is(top) : _hands.GaveCrates;

    /// <summary>The progress of the current charge, 0 to 1, after every frame.</summary>
    public Signal<float> OnFillRefresh { get; set; } = new();

    /// <summary>One box is due; raised with no object.</summary>
    public Signal<SceneObject?> OnChargeFinish { get; set; } = new();

    public int Capacity => _capasity;
    public ItemStack ItemStack => _itemStack;
    public bool IsCharging => _isCharging;

#pragma warning disable IDE1006 // the game names this derived rate like the fields it comes from
    private float _actualSpeed => _speed + _increaseByLevel * _speedLevel;
#pragma warning restore IDE1006

    public void UpgradeSpeed() => _speedLevel++;

    public void UpgradeCapasity() => _capasity++;

    protected override void OnEnable() => _triggerDetector.Connection<Storage>().SubscribeOnTriger(OnStorageEnter, OnStorageExit);

    protected override void OnDisable() => _triggerDetector.Connection<Storage>().UnsubscribeOnTriger(OnStorageEnter, OnStorageExit);

    private void OnStorageEnter(Interaction<Storage> at)
    {
        _hands.At = at;
        if (_itemStack.CountInStack < _capasity)
        {
            _isCharging = true;
            _amount = 0f;
        }
    }

    private void OnStorageExit(Interaction<Storage> at)
    {
        // Leaving a storage the shopkeeper has already walked on from (two volumes touched at once) stops nothing.
        if (_hands.At is { } current && !ReferenceEquals(current.Owner, at.Owner))
        {
            return;
        }
        _hands.At = null;
        _isCharging = false;
        _amount = 0f;
    }

    protected override void Update()
    {
        if (!_isCharging)
        {
            return;
        }
        if (_hands.At is { } waiting && !waiting.Owner.CanGive(CarriesCrates))
        {
            // An empty rack, or crates in the hands at a rack of boxes: the timer waits at nought until it can give.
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
            if (_hands.At is not { } at || at.Owner.TryGive(CarriesCrates, out own))
            {
                _hands.GaveCrates = Crate.Is(own);
                OnChargeFinish.Raise(own);
            }
        }
    }

    protected override void LateUpdate() => OnFillRefresh.Raise(_amount);
}
