using System.Globalization;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The on-screen money counter. The N key adds 400, a testing aid kept in play.</summary>
public sealed class WalletView : Component
{
#pragma warning disable IDE1006 // the scene names this field so
    [SceneField] private UiText _money_T = null!;
#pragma warning restore IDE1006
    [Inject] private IMoneyTransaction? _moneyTransaction;
    [Inject] private ITransactionEvent? _transactionEvent;

    protected override void Awake()
    {
        if (_transactionEvent != null)
        {
            _transactionEvent.OnMoneyChange += MoneyUpdate;
        }
    }

    public void MoneyUpdate(long value) => _money_T.Text = value.ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (Scene.Input.GetKeyDown("N"))
        {
            _moneyTransaction?.AddMoney(400);
        }
    }
}
