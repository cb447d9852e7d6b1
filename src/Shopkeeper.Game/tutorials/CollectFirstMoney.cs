using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Save;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tutorials;

/// <summary>Waits until the balance reaches an amount; meanwhile the first stall has goods for the visitors.</summary>
public sealed class CollectFirstMoney : TutorialBase
{
    [SceneField(Min = 0)] private int _moneyCollect;
    [SceneField] private Stall? _firstStall;
    [SceneField] private StallSave _stallSave = null!;
    [Inject] private ITransactionEvent _transactionEvent = null!;
    [Inject] private IMoneyTransaction _wallet = null!;

    public override void Begin()
    {
        _transactionEvent.OnMoneyChange.Subscribe(MoneyChanged);
        if (_firstStall != null && _firstStall.ItemCount <= 1)
        {
            _firstStall.Load(3);
            _stallSave.StallItemsSave();
        }
    }

    public override void Finish() => _transactionEvent.OnMoneyChange.Unsubscribe(MoneyChanged);

    // Raised with the new balance, which the wallet also reports.
    private void MoneyChanged<T>(T balance)
    {
        if (_wallet.Value >= _moneyCollect)
        {
            EndTutorial();
        }
    }
}
