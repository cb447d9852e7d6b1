using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The on-screen money counter. The N key adds 400, a testing aid kept in play.</summary>
public sealed class WalletView : Component, IKeyReader
{
    private const string AddMoneyKey = "N";

#pragma warning disable IDE1006 // the scene names this field so
    [SceneField] private UiText _money_T = null!;
#pragma warning restore IDE1006
    [Inject] private IMoneyTransaction _moneyTransaction = null!;
    [Inject] private ITransactionEvent _transactionEvent = null!;

    protected override void Awake()
    {
        _transactionEvent.OnMoneyChange += MoneyUpdate;
    }

    public IEnumerable<string> KeysRead => [AddMoneyKey];

    public void MoneyUpdate(long value) => _money_T.Text = MoneyText.Format(value);

    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(AddMoneyKey))
        {
            _moneyTransaction.AddMoney(400, MoneyAccount.TestKey);
        }
    }
}
