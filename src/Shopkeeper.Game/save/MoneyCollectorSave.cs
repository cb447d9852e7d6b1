using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Save;

/// <summary>Restores and resets the money holders: the cash boxes, then the money droppers, then the laid-out piles.</summary>
public sealed class MoneyCollectorSave : Component, ISavedPart
{
    [SceneField] private CashBox _cashBox = null!;
    /// <summary>The level's tills after the first (a second till bought with an area): their coins come back and are
    /// forgotten with the first one's.</summary>
    [SceneField] private List<CashBox> _moreCashBoxes = new();
    [SceneField] private List<EOrder> _eOrders = new();
    [SceneField] private List<MoneySceneStack> _moneySceneStack = new();

    /// <summary>Each further till, dropper and pile with the key its coins are saved under, for the check that no two
    /// share one (the first till's key is its own).</summary>
    internal IEnumerable<(SceneObject Owner, string Key)> SavedThings() =>
        _moreCashBoxes.Select(t => (t.SceneObject, SaveKeys.MoneyInCashBox(null, t.SceneObject)))
            .Concat(_eOrders.Select(d => d.SceneObject).Concat(_moneySceneStack.Select(p => p.SceneObject)).Select(o => (o, SaveKeys.MoneyLaying(null, o))));

    public void Load()
    {
        _cashBox.Load();
        foreach (var t in _moreCashBoxes)
        {
            t.Load();
        }
        foreach (var d in _eOrders)
        {
            d.Load();
        }
        foreach (var p in _moneySceneStack)
        {
            p.Load();
        }
    }

    void ISavedPart.Restore() => Load();

    void ISavedPart.ResetAll() => ResetData();

    void ISavedPart.ResetLocation() => ResetData();

    public void ResetData()
    {
        _cashBox.ResetData();
        foreach (var t in _moreCashBoxes)
        {
            t.ResetData();
        }
        foreach (var d in _eOrders)
        {
            d.ResetData();
        }
        foreach (var p in _moneySceneStack)
        {
            p.ResetData();
        }
    }
}
