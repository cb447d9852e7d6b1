using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Money;

/// <summary>The on-screen money counter. With the developer's tools on, the N key adds 400, a testing aid.</summary>
public sealed class WalletView : Component, IKeyReader
{
    private const string AddMoneyKey = "N";

#pragma warning disable IDE1006 // the scene names this field so
    [SceneField] private UiText _money_T = null!;
#pragma warning restore IDE1006
    /// <summary>How long the counter takes to count up (or down) to a new balance; 0 shows it at once. The first
    /// balance, the one loaded, always shows at once.</summary>
    [SceneField(Min = 0)] private float _countUpTime;
    [Inject] private IMoneyTransaction _moneyTransaction = null!;
    [Inject] private ITransactionEvent _transactionEvent = null!;
    [Inject] private DevTools? _dev;
    private readonly char[] _text = new char[MoneyText.MaxLength];
    private bool _hasShown;
    private long _shown;
    private long _target;
    private long _from;
    private double _elapsed;

    protected override void Awake()
    {
        _transactionEvent.OnMoneyChange.Subscribe(MoneyUpdate);
    }

    public IEnumerable<string> KeysRead => [AddMoneyKey];

    public bool IsDevTool => true;

    /// <summary>The amount the counter shows now.</summary>
    public long Shown => _shown;

    public void MoneyUpdate(long value)
    {
        _target = value;
        if (!_hasShown || _countUpTime <= 0f)
        {
            _hasShown = true;
            Show(value);
            return;
        }
        // Counts at a steady pace from what it shows now to the new balance in the count-up time.
        _from = _shown;
        _elapsed = 0;
    }

    /// <summary>Formats into the view's own buffer: the counter changes with every coin and makes no string.</summary>
    private void Show(long value)
    {
        _shown = value;
        _money_T.SetText(_text.AsSpan(0, MoneyText.Format(value, _text)));
    }

    protected override void Update()
    {
        if (_shown != _target)
        {
            _elapsed += Scene.Clock.DeltaTime;
            // Frame times add up in single precision: a share within a hair of the whole is the whole.
            var share = _elapsed / _countUpTime;
            var next = share >= 1.0 - 1e-5 ? _target : _from + (long)Math.Round(((double)_target - _from) * share);
            if (next != _shown)
            {
                Show(next);
            }
        }
        if (_dev?.Enabled == true && Scene.Input.GetKeyDown(AddMoneyKey))
        {
            _moneyTransaction.AddMoney(400, MoneyAccount.TestKey);
        }
    }
}
