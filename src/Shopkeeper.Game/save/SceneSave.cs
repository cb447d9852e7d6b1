/*
 * Mirrors the purchase state of the shop areas' unlock points in the key-value store. While the
 * component is enabled, an OnSave from one of the points writes the whole list out. SaveManager
 * runs the restore through ISavedPart, ahead of the stalls, and its resets clear the store and the
 * live points together.
 */
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Purchases;

namespace Shopkeeper.Game.Save;

/// <summary>Saves and restores what was paid into the unlock points of the shop areas.</summary>
public sealed class SceneSave : Component, ISavedPart
{
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private SaveLocation? _location;
    [Inject] private ILog _log = null!;

    /// <summary>Every shop area of the level, in restore order.</summary>
    [SceneField] private List<ShopBuySpot> _shop = new();

    public string MoneyInName(ShopBuySpot shop) => SaveKeys.ShopAreaMoneyIn(_location, SceneObject, shop.SceneObject);

    public string IsBoughtName(ShopBuySpot shop) => SaveKeys.ShopAreaIsBought(_location, SceneObject, shop.SceneObject);

    public string FinalPriceName(ShopBuySpot shop) => SaveKeys.ShopAreaFinalPrice(_location, SceneObject, shop.SceneObject);

    /// <summary>The areas' unlock points.</summary>
    internal IEnumerable<BuyingComponent> UnlockPoints() => _shop.Select(s => s.BuyingComponent);

    /// <summary>Each area with the key its money is saved under, for the check that no two share one.</summary>
    internal IEnumerable<(SceneObject Owner, string Key)> SavedThings() => _shop.Select(s => (s.SceneObject, MoneyInName(s)));

    protected override void OnEnable()
    {
        foreach (var s in _shop)
        {
            s.BuyingComponent.OnSave.Subscribe(OnSceneSave);
        }
    }

    protected override void OnDisable()
    {
        foreach (var s in _shop)
        {
            s.BuyingComponent.OnSave.Unsubscribe(OnSceneSave);
        }
    }

    /// <summary>
    /// The event does not say which area raised it, so one payment rewrites the values of all
    /// areas.
    /// </summary>
    public void OnSceneSave()
    {
        foreach (var s in _shop)
        {
            var point = s.BuyingComponent;
            _store.SetInt(MoneyInName(s), point.MoneyIn);
            _store.SetInt(IsBoughtName(s), point.IsBought ? 1 : 0);
            _store.SetInt(FinalPriceName(s), point.FinalPrice);
        }
    }

    public void OnSceneLoad()
    {
        foreach (var s in _shop)
        {
            var point = s.BuyingComponent;
            // With nothing saved the amount is 0, and a saved one is held to 0..PriceToBuy: at a
            // price of 500, a stored 700 loads as 500.
            var moneyIn = SavedNames.Clamped(_store, _log, MoneyInName(s), 0, 0, point.PriceToBuy);
            // The point is given the money and the final price only; the stored bought flag is not
            // consulted here.
            point.Load(moneyIn, _store.GetInt(FinalPriceName(s)));
        }
    }

    void ISavedPart.Restore() => OnSceneLoad();

    void ISavedPart.ResetAll() => ResetData();

    void ISavedPart.ResetLocation() => ResetData();

    public void ResetData()
    {
        foreach (var s in _shop)
        {
            _store.SetInt(MoneyInName(s), 0);
            _store.SetInt(IsBoughtName(s), 0);
            _store.SetInt(FinalPriceName(s), 0);
            // OnSceneSave copies from the live points, so zeroing the store alone would let the
            // next save write the old amounts back.
            s.BuyingComponent.ResetData();
        }
    }
}
