using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Feedback;

/// <summary>The income at a glance: the money gained over the last minute of play (game time), written small under
/// the counter as "+120/min" and hidden while it is 0. Gains are summed in one-second buckets, so the window slides
/// a second at a time and a frame allocates nothing.</summary>
public sealed class IncomeReadout : Component
{
    private const string Suffix = "/min";

    [Inject] private ITransactionEvent _transactionEvent = null!;
    [SceneField] private UiText _text = null!;
    /// <summary>The window summed, in whole seconds.</summary>
    [SceneField(Min = 1, Max = 3600)] private int _windowSeconds = 60;

    private long[] _buckets = null!;
    private long _bucketNow = -1;
    private long _lastValue = long.MinValue;
    private long _shown = -1;
    private Action<long> _onMoneyChange = null!;
    private readonly char[] _chars = new char[1 + MoneyText.MaxLength + 4];
    // The buckets' sum, made again only when a bucket changed (kept out of the scene dump): once a second at most
    // while nothing is earned, not every frame.
    private Summed _summed;

    /// <summary>The money gained over the window as it stands.</summary>
    public long PerMinute
    {
        get
        {
            Advance();
            if (_summed.Made)
            {
                return _summed.Value;
            }
            var sum = 0L;
            foreach (var b in _buckets)
            {
                sum = Wallet.Sum(sum, b);
            }
            _summed = new Summed { Value = sum, Made = true };
            return sum;
        }
    }

    protected override void Awake()
    {
        _buckets = new long[_windowSeconds];
        _onMoneyChange = MoneyChanged;
        _text.SetText(default);
    }

    protected override void OnEnable() => _transactionEvent.OnMoneyChange.Subscribe(_onMoneyChange);

    protected override void OnDisable() => _transactionEvent.OnMoneyChange.Unsubscribe(_onMoneyChange);

    /// <summary>A rise of the balance is income; the first value seen is the balance loaded, a fall is spending.</summary>
    private void MoneyChanged(long value)
    {
        var gained = _lastValue == long.MinValue ? 0 : value - _lastValue;
        _lastValue = value;
        if (gained > 0)
        {
            Advance();
            var i = (int)(_bucketNow % _buckets.Length);
            _buckets[i] = Wallet.Sum(_buckets[i], gained);
            _summed.Made = false;
        }
    }

    /// <summary>Empties the buckets of the seconds passed since the last gain or frame.</summary>
    private void Advance()
    {
        var now = (long)Math.Floor(Scene.Clock.TimeAsDouble);
        if (_bucketNow < 0)
        {
            _bucketNow = now;
            return;
        }
        if (now <= _bucketNow)
        {
            return;
        }
        _summed.Made = false;
        for (var s = _bucketNow + 1; s <= now && s <= _bucketNow + _buckets.Length; s++)
        {
            _buckets[(int)(s % _buckets.Length)] = 0;
        }
        _bucketNow = Math.Max(_bucketNow, now);
    }

    protected override void Update()
    {
        var perMinute = PerMinute;
        if (perMinute == _shown)
        {
            return;
        }
        _shown = perMinute;
        if (perMinute <= 0)
        {
            _text.SetText(default);
            return;
        }
        _chars[0] = '+';
        var n = 1 + MoneyText.Format(perMinute, _chars.AsSpan(1));
        Suffix.CopyTo(_chars.AsSpan(n));
        _text.SetText(_chars.AsSpan(0, n + Suffix.Length));
    }

    private struct Summed
    {
        public long Value;
        public bool Made;
    }
}
