/*
 * Mirrors the payment state of the shop areas' unlock points in the key-value store. While
 * enabled, it listens to each area's BuyingComponent, and a save raised by one of them rewrites
 * the values of the whole list. SaveManager calls OnSceneLoad shortly after the scene starts,
 * ahead of the stalls, and calls ResetData for its full and location resets.
 */
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Saves and restores what was paid into the unlock points of the shop areas.</summary>
public sealed class SceneSave : Component, ISceneDataCheck
{
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private ILog _log = null!;

    /// <summary>Every shop area of the level, in restore order.</summary>
    [SceneField] private List<ShopBuySpot> _shop = new();

    public string MoneyInName(ShopBuySpot shop) => SaveKeys.ShopAreaMoneyIn(SceneObject, shop.SceneObject);

    public string IsBoughtName(ShopBuySpot shop) => SaveKeys.ShopAreaIsBought(SceneObject, shop.SceneObject);

    public string FinalPriceName(ShopBuySpot shop) => SaveKeys.ShopAreaFinalPrice(SceneObject, shop.SceneObject);

    /// <summary>Keys are built from names; two areas under the same parent would share their saved money.</summary>
    public (string Field, string Problem)? CheckSceneData() =>
        SavedNames.FirstShared(_shop, MoneyInName) is { } key ? (nameof(_shop), $"expected shop areas with keys of their own, found two saved under {key}") : null;

    protected override void OnEnable()
    {
        foreach (var s in _shop)
        {
            // An area without a BuyingComponent would throw here, as nothing checks for null;
            // OnDisable must walk the same list to detach what was attached.
            s.BuyingComponent.OnSave += OnSceneSave;
        }
    }

    protected override void OnDisable()
    {
        foreach (var s in _shop)
        {
            s.BuyingComponent.OnSave -= OnSceneSave;
        }
    }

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
            // The saved amount is held between 0 and the price, with 0 when none is stored: at a
            // price of 500, a stored 800 loads as 500.
            var moneyIn = SavedNames.Clamped(_store, _log, MoneyInName(s), 0, 0, point.PriceToBuy);
            point.Load(moneyIn, _store.GetInt(FinalPriceName(s)));
        }
    }

    public void ResetData()
    {
        foreach (var s in _shop)
        {
            _store.SetInt(MoneyInName(s), 0);
            _store.SetInt(IsBoughtName(s), 0);
            _store.SetInt(FinalPriceName(s), 0);
            // Resets the live point too, not only its stored values.
            s.BuyingComponent.ResetData();
        }
    }
}
