using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Money;

/// <summary>A pile of coins laid out in the level (a welcome gift): a loose pile the player collects from. Its saved
/// count is 0 while untouched and minus the coins taken since; an emptied pile hides itself.</summary>
public sealed class MoneySceneStack : Component, IMoneyCollector, ISceneDataCheck
{
    [SceneField] private MoneySpot _moneySpot = null!;
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private SaveLocation? _location;
    [Inject] private ILog _log = null!;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IScene _IScene = null!;
#pragma warning restore IDE1006
    // Made once: the pile's names do not change in play, and it is written at every pickup.
    private string? _saveKey;

    public MoneySpot MoneySpot => _moneySpot;

    /// <summary>The saved count: the pile tagged, its grandparent's name, "MoneyLaying".</summary>
    public string SaveKey => _saveKey ??= SaveKeys.MoneyLaying(_location, SceneObject);

    public bool IsAnyMoneyInCashBox => _moneySpot.IsAnyMoneyInCashBox();

    public bool MoneySpot_IsDeleteWithoutParent => _moneySpot.IsDeleteWithoutParent;

    /// <summary>The laid-out coins are the pile's children; a grid pile would have none to give.</summary>
    public (string Field, string Problem)? CheckSceneData() =>
        _moneySpot.IsDeleteWithoutParent
            ? null
            : (nameof(_moneySpot), $"expected a loose pile (_isDeleteWithoutParent true) at {_moneySpot.SceneObject.Path}, found a grid one");

    public SceneObject? GetFromPosition() => _moneySpot.GetFromPosition();

    public MoneyAccount Account => MoneyAccount.Piles;

    public void OnPlayerTriggerEnter()
    {
    }

    public void OnPlayerTriggerExit() => Save();

    public void Save()
    {
        _store.SetInt(SaveKey, _moneySpot.IndexFilled);
        if (_moneySpot.SceneObject.ChildCount == 0)
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>Takes away the coins collected before: the last ones, as collecting takes the last coin first.</summary>
    public void Load()
    {
        var coins = _moneySpot.SceneObject;
        // Minus the coins taken, at most all of them (a count past them, or the smallest number, has no opposite).
        var n = Math.Abs(SavedNames.Clamped(_store, _log, SaveKey, 0, -coins.ChildCount, coins.ChildCount));
        var pool = _IScene.GetMoneyPool();
        for (var i = 0; i < n && coins.ChildCount > 0; i++)
        {
            var coin = coins.GetChild(coins.ChildCount - 1);
            coin.SetActive(false);
            pool.SetToPool(coin);
            _moneySpot.SimplyDecrease();
        }
        if (coins.ChildCount == 0)
        {
            SceneObject.SetActive(false);
        }
    }

    public void ResetData() => _store.SetInt(SaveKey, 0);
}
