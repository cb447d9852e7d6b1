using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Save;

/// <summary>Saves and restores the stalls: what was paid into each one's unlock point and how many items it holds.</summary>
public sealed class StallSave : Component, ISavedPart
{
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private SaveLocation? _location;
    [Inject] private ILog _log = null!;

    /// <summary>Every stall of the level, in restore order.</summary>
    [SceneField] private List<Stall> _stall = new();

    // Each stall's item-count key, made once: the counts are written whenever a stall's stock changes.
    private ItemKeys _itemKeys = new() { Keys = [] };

    public string MoneyInName(Stall stall) => SaveKeys.StallMoneyIn(_location, SceneObject, stall.SceneObject);

    public string FinalPriceName(Stall stall) => SaveKeys.StallFinalPrice(_location, SceneObject, stall.SceneObject);

    public string ItemsCount(Stall stall) => SaveKeys.StallItemsCount(_location, SceneObject, stall.SceneObject);

    /// <summary>The stalls' unlock points.</summary>
    internal IEnumerable<BuyingComponent> UnlockPoints() => _stall.Select(s => s.BuyingComponent).OfType<BuyingComponent>();

    /// <summary>Each stall with the keys of its purchase and of its first opening, for the check that no two share one.</summary>
    internal IEnumerable<(SceneObject Owner, string Key)> SavedThings() =>
        _stall.SelectMany(s => new[] { (s.SceneObject, MoneyInName(s)), (s.SceneObject, SaveKeys.StallFirstBought(null, s.SceneObject)) });

    protected override void OnEnable()
    {
        _itemKeys.Keys = _stall.Select(ItemsCount).ToArray();
        foreach (var s in _stall)
        {
            if (s.BuyingComponent != null)
            {
                s.BuyingComponent.OnSave.Subscribe(OnStallBuyingSave);
            }
            s.OnItemCountChanged.Subscribe(StallItemsSave);
        }
    }

    protected override void OnDisable()
    {
        foreach (var s in _stall)
        {
            if (s.BuyingComponent != null)
            {
                s.BuyingComponent.OnSave.Unsubscribe(OnStallBuyingSave);
            }
            s.OnItemCountChanged.Unsubscribe(StallItemsSave);
        }
    }

    public void OnStallBuyingSave()
    {
        foreach (var s in _stall)
        {
            if (s.BuyingComponent is { } point)
            {
                _store.SetInt(MoneyInName(s), point.MoneyIn);
                _store.SetInt(FinalPriceName(s), point.FinalPrice);
            }
        }
    }

    /// <summary>Writes every stall's item count, goods in visitors' hands included; the first-stall tutorials call it
    /// after topping the first stall up.</summary>
    public void StallItemsSave()
    {
        for (var i = 0; i < _stall.Count; i++)
        {
            var keys = _itemKeys.Keys;
            // Goods in visitors' hands count as the stall's: visitors are not saved, their goods come back.
            _store.SetInt(i < keys.Length ? keys[i] : ItemsCount(_stall[i]), _stall[i].SavedItemCount);
        }
    }

    /// <summary>Replays each stall's purchase (which may open it, as a live purchase does), then gives an open stall
    /// its saved items.</summary>
    public void OnStallBuyingLoad()
    {
        foreach (var s in _stall)
        {
            var point = s.BuyingComponent;
            if (point != null)
            {
                Restore(s, point);
            }
        }
    }

    private void Restore(Stall stall, BuyingComponent point)
    {
        // A stall opened before the restore and never saved keeps what it has committed.
        var moneyIn = SavedNames.Clamped(_store, _log, MoneyInName(stall), point.MoneyIn, 0, point.PriceToBuy);
        point.Load(moneyIn, _store.GetInt(FinalPriceName(stall)));
        if (point.IsBought)
        {
            stall.Load(SavedNames.Clamped(_store, _log, ItemsCount(stall), 0, 0, stall.ItemsCount));
        }
    }

    void ISavedPart.Restore() => OnStallBuyingLoad();

    void ISavedPart.ResetAll() => ResetData();

    void ISavedPart.ResetLocation() => ResetData();

    /// <summary>Forgets every stall's saved values; the stalls in play are left as they are.</summary>
    public void ResetData()
    {
        foreach (var s in _stall)
        {
            _store.SetInt(MoneyInName(s), 0);
            _store.SetInt(FinalPriceName(s), 0);
            _store.SetInt(ItemsCount(s), 0);
        }
    }

    /// <summary>Keys made once (one value of its own: a cache, not saved state, so the scene dump passes it over).</summary>
    private struct ItemKeys
    {
        public string[] Keys;
    }
}
