using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Money;

/// <summary>Where coins lie. A grid pile's children are fixed places, each holding at most a coin as its child (the
/// first place takes one more when all are taken); a loose pile's children are the coins themselves. A coin that
/// finds no room becomes a coin's worth of money in the wallet. <see cref="IndexFilled"/> is a running count the holders save; it
/// is kept by the operations, never recounted from the children: a laid-out pile counts down below zero as coins are
/// taken, a grid pile counts the coins on its places.</summary>
public sealed class MoneySpot : Component, ISceneDataCheck
{
    [SceneField] private ItemPool _moneyPool = null!;
    [SceneField] private bool _isDeleteWithoutParent;
    [Inject] private IMoneyTransaction _moneyTransaction = null!;
    [Inject] private CoinWorth _coinWorth = null!;

    public int IndexFilled { get; private set; }

    /// <summary>The money ledger's source for a coin this pile turns into money: set by the holder it belongs to.</summary>
    public MoneyAccount Account { get; set; } = MoneyAccount.Other;

    /// <summary>True for a loose pile.</summary>
    public bool IsDeleteWithoutParent => _isDeleteWithoutParent;

    /// <summary>A grid pile without places would have nowhere to put a coin.</summary>
    public (string Field, string Problem)? CheckSceneData() =>
        !_isDeleteWithoutParent && SceneObject.ChildCount == 0
            ? (nameof(_isDeleteWithoutParent), "expected at least one place (a child object) under a grid pile, found none")
            : null;

    public bool IsAnyMoneyInCashBox()
    {
        for (var i = 0; i < SceneObject.ChildCount; i++)
        {
            if (_isDeleteWithoutParent || SceneObject.GetChild(i).ChildCount > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first place without a coin, or the first place when all hold one; a coin's flight ends here.
    /// Null only for a pile with no children at all.</summary>
    public SceneObject? SetToPosition()
    {
        var count = SceneObject.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var place = SceneObject.GetChild(i);
            if (place.ChildCount == 0)
            {
                return place;
            }
        }
        return count > 0 ? SceneObject.GetChild(0) : null;
    }

    /// <summary>The same search as <see cref="SetToPosition"/>, made again when the coin lands.</summary>
    public SceneObject? SetToFreePosition() => SetToPosition();

    /// <summary>Counts one more coin; a grid pile counts no further than the coins it holds, one a place and a
    /// second on the first (a coin beyond that becomes money). Counting only to one below the number of places, the
    /// count fell two below nothing once a full pile was collected, and a restart laid out two coins fewer.</summary>
    public void AddIndexFilled()
    {
        if (_isDeleteWithoutParent || IndexFilled < SceneObject.ChildCount + 1)
        {
            IndexFilled++;
        }
    }

    public void SimplyDecrease() => IndexFilled--;

    /// <summary>The last child holding money (a loose pile: the last coin), so coins leave from the back. Counts one
    /// down on every call, found or not.</summary>
    public SceneObject? GetFromPosition()
    {
        IndexFilled--;
        for (var i = SceneObject.ChildCount - 1; i >= 0; i--)
        {
            var child = SceneObject.GetChild(i);
            if (_isDeleteWithoutParent || child.ChildCount > 0)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Takes in a coin that has arrived: onto the first free place, as a second coin on the first place when
    /// all are taken, and otherwise (or always, for a loose pile) back to the pool as wallet money.</summary>
    public void ParentToPosition(SceneObject money)
    {
        var place = SetToFreePosition();
        if (_isDeleteWithoutParent || place == null || place.ChildCount >= 2)
        {
            _moneyPool.SetToPool(money);
            _moneyTransaction.AddMoney(_coinWorth.Value, Account);
            return;
        }
        money.SetParent(place, keepWorld: false);
        money.LocalPosition = Vector3.Zero;
    }
}
