using System.Globalization;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Items;

namespace Shopkeeper.Game.Purchases;

/// <summary>A paid unlock point: a price marker on the floor that takes money coin by coin. Money is committed
/// (<see cref="MoneyIn"/>) the moment a coin leaves the player and paid (<see cref="FinalPrice"/>) when it lands; the
/// point opens once the paid money reaches the price. Neither amount ever passes the price: what a coin carries
/// beyond it goes straight back to the thrower.</summary>
public sealed class BuyingComponent : Component, IInteraction<BuyingComponent>, ISceneDataCheck
{
    [SceneField] private WorldText _priceUI = null!;
    [Inject] private IItemReporter _itemReporter = null!;
    [SceneField] private int _priceToBuy;
    [Inject] private IGameCues _cues = null!;
    // The amount each coin in flight carries, oldest first; coins land in the order they were thrown.
    private readonly Queue<int> _moneyToAdd = new();
    private int _moneyIn;
    private bool _isBought;
    private int _shownPrice = -1;
    // Each amount is written out once: a point shows the same few amounts every time it is paid.
    private readonly Dictionary<int, string> _priceTexts = new();

    /// <summary>Raised once, when the point opens: the stall or shop area behind it opens inside the raise.</summary>
    public Signal OnBought { get; } = new();

    /// <summary>Raised after each coin thrown and each landed (and by <see cref="Save"/>): the moment to write the amounts.</summary>
    public Signal OnSave { get; } = new();

    int IInteraction.Rank => InteractionRanks.PriceMarker;

    public int PriceToBuy => _priceToBuy;

    /// <summary>Raises the price by <paramref name="factor"/> (a shop opened again after the chain expanded), to whole
    /// money and at most the largest price; before the scene starts, so the price shown and paid is the new one.</summary>
    internal void RaisePrice(double factor) => _priceToBuy = (int)Math.Clamp(Math.Ceiling(_priceToBuy * factor), 1, int.MaxValue);

    /// <summary>Money committed: thrown, landed or not.</summary>
    public int MoneyIn => _moneyIn;

    /// <summary>Money paid: landed.</summary>
    public int FinalPrice { get; private set; }

    public bool IsBought => _isBought;

    /// <summary>Enough is committed: no more coins are thrown.</summary>
    public bool IsMoneyEnought => _moneyIn >= _priceToBuy;

    /// <summary>Enough has landed: the opening condition.</summary>
    public bool IsFinalMoneyEnought => FinalPrice >= _priceToBuy;

    /// <summary>Coins on their way here.</summary>
    public int CoinsInFlight => _moneyToAdd.Count;

    /// <summary>A point that costs nothing would open by itself at every start.</summary>
    public (string Field, string Problem)? CheckSceneData() =>
        _priceToBuy <= 0
            ? (nameof(_priceToBuy), string.Create(CultureInfo.InvariantCulture, $"expected a price above 0, found {_priceToBuy}"))
            : null;

    protected override void Start() => ShowPrice(_priceToBuy - _moneyIn);

    /// <summary>A coin carrying <paramref name="value"/> leaves the player; returns what the price did not need.
    /// The committed amount is saved at once, in the frame the wallet pays it: a game ended before the coin lands
    /// finds it paid at the next start, where the money is no longer in the wallet.</summary>
    public int ThrowMoney(int value)
    {
        _moneyToAdd.Enqueue(value);
        var total = _moneyIn + value;
        _moneyIn = Math.Min(total, _priceToBuy);
        OnSave.Raise();
        return Math.Max(total - _priceToBuy, 0);
    }

    /// <summary>A coin has landed; its amount comes from the queue, the argument is not used.</summary>
    public void MoneyFlyFinish(int value)
    {
        var amount = _moneyToAdd.Count > 0 ? _moneyToAdd.Dequeue() : 0;
        FinalPrice = Math.Min(FinalPrice + amount, _priceToBuy);
        ShowPrice(_priceToBuy - FinalPrice);
        _cues.OnCoinPaid.Raise(Cue.At(SceneObject, amount));
        var wasBought = _isBought;
        TryUnlock();
        if (_isBought && !wasBought)
        {
            // Opened by play, not by a restored save: that one is heard.
            _cues.OnOpened.Raise(Cue.At(SceneObject, _priceToBuy));
        }
        OnSave.Raise();
    }

    /// <summary>Opens the point once paid in full; the marker goes and the unlock is reported.</summary>
    public void TryUnlock()
    {
        if (FinalPrice < _priceToBuy || _isBought)
        {
            return;
        }
        _isBought = true;
        OnBought.Raise();
        SceneObject.SetActive(false);
        _itemReporter.OnUnlock(SceneObject.Parent?.Name ?? "");
    }

    /// <summary>Pays the point in full at once and opens it.</summary>
    public void Unlock()
    {
        _moneyIn = FinalPrice = _priceToBuy;
        TryUnlock();
    }

    /// <summary>Restores saved amounts. Money that was still flying when saved counts as paid, so the committed
    /// amount stands for both; the second amount is not used.</summary>
    public void Load(int moneyIn, int finalPrice)
    {
        _moneyIn = FinalPrice = Math.Clamp(moneyIn, 0, _priceToBuy);
        ShowPrice(_priceToBuy - _moneyIn);
        TryUnlock();
    }

    public void Save() => OnSave.Raise();

    /// <summary>Back to unpaid and closed in memory; what is shown is left as it is.</summary>
    public void ResetData()
    {
        _moneyIn = 0;
        FinalPrice = 0;
        _isBought = false;
        _moneyToAdd.Clear();
    }

    private void ShowPrice(int price)
    {
        // The text is made only when the number changes, so a standing player costs no garbage.
        if (price == _shownPrice)
        {
            return;
        }
        _shownPrice = price;
        if (!_priceTexts.TryGetValue(price, out var text))
        {
            text = price.ToString(CultureInfo.InvariantCulture);
            _priceTexts[price] = text;
        }
        _priceUI.Text = text;
    }
}
