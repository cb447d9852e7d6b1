using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Restores and resets the money holders: the cash box, then the money droppers, then the laid-out piles.</summary>
public sealed class MoneyCollectorSave : Component
{
    [SceneField] private CashBox _cashBox = null!;
    [SceneField] private List<EOrder> _eOrders = new();
    [SceneField] private List<MoneySceneStack> _moneySceneStack = new();

    public void Load()
    {
        _cashBox.Load();
        foreach (var d in _eOrders)
        {
            d.Load();
        }
        foreach (var p in _moneySceneStack)
        {
            p.Load();
        }
    }

    public void ResetData()
    {
        _cashBox.ResetData();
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
