using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Purchases;

namespace Shopkeeper.Game.Stalls;

/// <summary>A selling stand with a fixed row of item slots (the children of its items parent, each with its model as
/// first child). It counts reserved slots (shown plus in flight) apart from shown ones; shown slots always form a
/// prefix of the row. It labels its count, shows an empty marker and bounces each newly shown item in.
/// <para>It opens when its paid unlock point is bought (<see cref="Open"/>); opening tells the visitor flow, which
/// sends visitors to the stall's queue.</para></summary>
public sealed partial class Stall : Component, IInteraction<Stall>, ISceneDataCheck
{
    /// <summary>Coins a visitor pays at the till for one of this stall's goods.</summary>
    [SceneField] private int _saleValue;
    /// <summary>The kind of boxes it takes; the unnamed kind ("") in a level of one kind.</summary>
    [SceneField] private string _kind = "";
    /// <summary>What the screen says the first times the player brings it boxes of another kind.</summary>
    [SceneField] private string _wrongKindHint = "";
    /// <summary>A station's input (an oven's hopper): it takes boxes like a stall, but no visitor comes to it; its
    /// station uses what lands.</summary>
    [SceneField] private bool _isStationInput;
    /// <summary>Takes boxes of every kind (a bin, where what the hands cannot put anywhere else goes).</summary>
    [SceneField] private bool _takesAnyKind;
    [SceneField] private SceneObject _itemToActivate = null!;
    private readonly HashSet<SceneObject> _inVisitorsHands = new();
    [SceneField] private SceneObject _mesh = null!;
    // Nullable: a stall set out in a test scene or a showroom may stand open without a price.
    [SceneField] private BuyingComponent? _buyingComponent;
    [SceneField] private SceneObject _itemsParent = null!;
    [SceneField] private float _animationSpeed;
    [SceneField] private float _shootAnimationSpeed;
    [SceneField] private float _timeToPickUp;
    [SceneField] private string _animationName = "";
    [SceneField] private SceneObject _itemsCountText = null!;
    [SceneField] private SceneObject _emptyImage = null!;
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private SaveLocation? _location;
    [Inject] private IGameCues _cues = null!;
    [Inject] private IStallContainer? _stallContainer;
    // Nullable: a hall without visitors (a test scene, a showroom) has no visitor flow to tell.
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IStallVisitors? _IVisitorManager;
#pragma warning restore IDE1006
    private readonly FlightList<Bounce> _itemsToMove = new();
    // Made once, so stepping the bounces every frame allocates no delegate.
    private readonly FlightList<Bounce>.Step _bounceStep;
    private SceneObject? _camera;
    private WorldText? _countText;
    private string[]? _labels;
    private int _itemCount;

    /// <summary>Each time a slot becomes visible.</summary>
    public Signal OnItemsAdd { get; } = new();

    /// <summary>Each time a visitor's item leaves the display.</summary>
    public Signal OnVisitorGo { get; } = new();

    /// <summary>Each time the reserved count changes by a reservation or its release (not by <see cref="Load"/>).</summary>
    public Signal OnItemCountChanged { get; } = new();

    public float ShootAnimationSpeed => _shootAnimationSpeed;

    /// <summary>Coins a visitor pays at the till for one of this stall's goods.</summary>
    public int SaleValue => _saleValue;

    public string Kind => _kind;

    /// <summary>Boxes of <paramref name="kind"/> may land here: its own kind, or every kind for a bin.</summary>
    public bool Takes(string kind) => _takesAnyKind || _kind == kind;

    public bool TakesAnyKind => _takesAnyKind;

    public string WrongKindHint => _wrongKindHint;

    /// <summary>A station's input, which visitors never come to.</summary>
    public bool IsStationInput => _isStationInput;

    /// <summary>A good sold for no coin would bring visitors for nothing (a station's input sells nothing).</summary>
    public (string Field, string Problem)? CheckSceneData() =>
        _saleValue <= 0 && !_isStationInput ? (nameof(_saleValue), $"expected the coins a good sells for, at least 1, found {_saleValue}") : null;

    /// <summary>Seconds a visitor spends taking one item.</summary>
    public float TimeToPickUp => _timeToPickUp;

    /// <summary>The visitor's bool animation parameter while taking an item; empty for none.</summary>
    public string AnimationName => _animationName;

    /// <summary>Reserved slots: items on display plus items flying here.</summary>
    public int ItemCount => _itemCount;

    /// <summary>Number of slots.</summary>
    public int ItemsCount => _itemsParent.ChildCount;

    /// <summary>How many more items may be sent.</summary>
    public int ItemsToFill => ItemsCount - _itemCount;

    /// <summary>Boxes helpers have set out to bring here (loading them, or on their way), not yet thrown.</summary>
    public int Promised { get; private set; }

    /// <summary>A helper sets out to bring <paramref name="count"/> boxes here (or, negative, no longer does).</summary>
    public void Promise(int count) => Promised = Math.Max(0, Promised + count);

    public bool IsFilled => _itemCount == ItemsCount;

    /// <summary>Nothing on display, whatever is in flight.</summary>
    public bool IsEmpty => IsFirstItemDisabled;

    public bool IsFirstItemDisabled => ItemsCount == 0 || !_itemsParent.GetChild(0).ActiveSelf;

    public bool IsLastItemEnabled => ItemsCount > 0 && _itemsParent.GetChild(ItemsCount - 1).ActiveSelf;

    public Stall() => _bounceStep = StepBounce;

    int IInteraction.Rank => InteractionRanks.Stall;

    /// <summary>The paid unlock point that opens the stall.</summary>
    public BuyingComponent? BuyingComponent => _buyingComponent;

    /// <summary>Goods visitors took from the stall and have not paid for yet: the stall's until then, so a game closed
    /// meanwhile gives them back at the next start (<see cref="SavedItemCount"/>).</summary>
    public int InVisitorsHands => _inVisitorsHands.Count;

    /// <summary>The count to save: the goods on show and those in visitors' hands, up to the slots.</summary>
    public int SavedItemCount => Math.Min(_itemCount + _inVisitorsHands.Count, ItemsCount);

    /// <summary>A visitor took one of the goods (already off the counter) and carries it to the till.</summary>
    public void GivenToVisitor(SceneObject visitor)
    {
        if (_inVisitorsHands.Add(visitor))
        {
            OnItemCountChanged.Raise();
        }
    }

    /// <summary>The visitor paid for what it took, or left: the goods are no longer the stall's.</summary>
    public void GoneFromVisitor(SceneObject visitor)
    {
        if (_inVisitorsHands.Remove(visitor))
        {
            OnItemCountChanged.Raise();
        }
    }

    /// <summary>What the opening switches on (the dressing, with the counter's solid block).</summary>
    internal SceneObject ItemToActivate => _itemToActivate;

    protected override void OnEnable()
    {
        if (_buyingComponent != null)
        {
            _buyingComponent.OnBought.Subscribe(Open);
        }
    }

    protected override void OnDisable()
    {
        if (_buyingComponent != null)
        {
            _buyingComponent.OnBought.Unsubscribe(Open);
        }
    }

    protected override void Awake()
    {
        _countText = _itemsCountText.GetComponentInChildren<WorldText>();
        _camera = Scene.FindComponent<Camera>()?.SceneObject;
    }

    /// <summary>The next slot to reserve, as a flight's end point; null on a filled stall.</summary>
    public SceneObject? GetNextToFill() => _itemCount < ItemsCount ? _itemsParent.GetChild(_itemCount) : null;

    /// <summary>Reserves one slot.</summary>
    public void MarkLikeFilling()
    {
        _itemCount++;
        RefreshLabel();
        if (_itemCount == 1)
        {
            HideMarker();
        }
        OnItemCountChanged.Raise();
    }

    /// <summary>Releases one reservation.</summary>
    public void UnMarkLikeFilling()
    {
        _itemCount--;
        RefreshLabel();
        if (_itemCount == 0)
        {
            ShowMarker();
        }
        OnItemCountChanged.Raise();
    }

    /// <summary>Shows the next hidden slot; nothing when every slot is shown.</summary>
    public void ActivateNextItem()
    {
        if (IsLastItemEnabled)
        {
            return;
        }
        for (var i = 0; i < ItemsCount; i++)
        {
            var slot = _itemsParent.GetChild(i);
            if (!slot.ActiveSelf)
            {
                Show(slot);
                return;
            }
        }
    }

    /// <summary>A thrown box has landed on the stall: the next hidden slot shows it, and the landing is cued.</summary>
    public void ItemLanded()
    {
        ActivateNextItem();
        _cues.OnBoxLanded.Raise(Cue.At(SceneObject));
    }

    /// <summary>Reserves and shows every slot; for a stall with no reservations, which it leaves full.</summary>
    public void ActivateAllItems()
    {
        for (var i = 0; i < ItemsCount; i++)
        {
            MarkLikeFilling();
            ActivateNextItem();
        }
    }

    /// <summary>The last shown slot, where a visitor's item flies from; null when nothing is shown.</summary>
    public SceneObject? GetNextFilledItem() => IsFirstItemDisabled ? null : LastShown();

    /// <summary>A visitor took one item: the reservation is released while the slot still shows, then it goes dark.</summary>
    public void DisableNextItem()
    {
        if (IsFirstItemDisabled)
        {
            return;
        }
        UnMarkLikeFilling();
        LastShown()!.SetActive(false);
        OnVisitorGo.Raise();
    }

    /// <summary>Restores a saved count: reserves <paramref name="itemCount"/> slots and shows the first that many
    /// (each bounces in again). It hides nothing. A count beyond the row (a level with fewer slots than the save
    /// remembers) fills the row.</summary>
    public void Load(int itemCount)
    {
        itemCount = Math.Clamp(itemCount, 0, ItemsCount);
        _itemCount = itemCount;
        for (var i = 0; i < itemCount; i++)
        {
            Show(_itemsParent.GetChild(i));
        }
        RefreshLabel();
        if (itemCount == 0)
        {
            ShowMarker();
        }
        else
        {
            HideMarker();
        }
    }

    /// <summary>The opening step, once the stall is bought: dressing on, marker and model pop in, and the very first
    /// opening of this stall ever comes fully stocked.</summary>
    public void Open()
    {
        _itemToActivate.SetActive(true);
        if (_isStationInput)
        {
            // Stocked by the player and helpers alone: registered for the helpers, no visitors called.
            _stallContainer?.OnStallBuy(this);
        }
        else
        {
            _IVisitorManager?.OnStallBuy(this);
        }
        Scene.Tweens.Scale(_emptyImage, Vector3.One, 1f, Ease.OutElastic);
        Scene.Tweens.Scale(_mesh, Vector3.One, 1f, Ease.OutElastic);
        RefreshLabel();
        var key = FirstBoughtKey;
        if (_store.GetInt(key) != 0)
        {
            return;
        }
        _store.SetInt(key, 1);
        ActivateAllItems();
    }

    /// <summary>The saved flag of the first opening: the stall's name, its parent's name, "_isFirstBought".</summary>
    public string FirstBoughtKey => SaveKeys.StallFirstBought(_location, SceneObject);

    private SceneObject? LastShown()
    {
        for (var i = ItemsCount - 1; i >= 0; i--)
        {
            var slot = _itemsParent.GetChild(i);
            if (slot.ActiveSelf)
            {
                return slot;
            }
        }
        return null;
    }

    private void Show(SceneObject slot)
    {
        slot.SetActive(true);
        _itemsToMove.Add(new Bounce { Slot = slot });
        OnItemsAdd.Raise();
    }
}
