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
    private readonly char[] _text = new char[MoneyText.MaxLength];

    protected override void Awake()
    {
        _transactionEvent.OnMoneyChange += MoneyUpdate;
    }

    public IEnumerable<string> KeysRead => [AddMoneyKey];

    /// <summary>Formats into the view's own buffer: the counter changes with every coin and makes no string.</summary>
    public void MoneyUpdate(long value) => _money_T.SetText(_text.AsSpan(0, MoneyText.Format(value, _text)));

    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(AddMoneyKey))
        {
            _moneyTransaction.AddMoney(400, MoneyAccount.TestKey);
        }
    }
}
