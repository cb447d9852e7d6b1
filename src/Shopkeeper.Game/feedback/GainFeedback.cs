using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Feedback;

/// <summary>What the player sees of every gain, from the game's cues: a rising "+20" over the pile coins are
/// collected from and by the money counter as they land in it, a bounce of the counter with each gain, of a
/// stall's count label when a box lands on it and of a price marker's label with each coin paid in, and a burst
/// where a stall or an area opens. Sizes, times and colours are the level's; labels and bounces are made once, so
/// a frame allocates nothing.</summary>
public sealed class GainFeedback : Component
{
    [Inject] private IGameCues _cues = null!;
    [Inject] private ITransactionEvent _transactionEvent = null!;

    /// <summary>The world label a rising number is made from (a <see cref="WorldText"/>), and how many of them.</summary>
    [SceneField] private SceneObject _numberTemplate = null!;
    [SceneField(Min = 1, Max = 64)] private int _numberCount = 8;
    [SceneField(Min = 0)] private float _numberRise = 1.2f;
    [SceneField(Min = 0.05)] private float _numberTime = 1f;
    [SceneField(Min = 0)] private float _numberMergeTime = 0.5f;
    [SceneField] private float _numberHeight = 1f;
    /// <summary>The "+N" by the money counter: a screen text that moves <see cref="_counterRise"/> layout pixels
    /// (down the screen; negative is up) and fades over <see cref="_counterTime"/> seconds.</summary>
    [SceneField] private UiText _counterNumber = null!;
    [SceneField] private float _counterRise = 24f;
    [SceneField(Min = 0.05)] private float _counterTime = 0.9f;
    /// <summary>What bounces with each gain: the counter's amount and coin.</summary>
    [SceneField] private List<SceneObject> _counterPop = new();
    [SceneField(Min = 1)] private float _popScale = 1.2f;
    [SceneField(Min = 0.05)] private float _popTime = 0.25f;
    /// <summary>The child of a stall that bounces when a box lands on it, and of a price marker with each coin.</summary>
    [SceneField] private string _landedLabel = "Label";
    [SceneField] private string _paidLabel = "Price";
    /// <summary>A one-shot burst moved to where a stall or area opens.</summary>
    [SceneField] private ParticleSystem _openBurst = null!;

    private readonly ScalePops _pops = new(16);
    private FloatingNumbers _numbers = null!;
    private Action<Cue> _onCollected = null!;
    private Action<Cue> _onBoxLanded = null!;
    private Action<Cue> _onPaid = null!;
    private Action<Cue> _onOpened = null!;
    private Action<Cue> _onVipPaid = null!;
    private Action<long> _onMoneyChange = null!;
    private readonly char[] _counterText = new char[MoneyText.MaxLength + 1];
    private Vector2 _counterOffset;
    private Color _counterColor;
    private long _shownMoney = long.MinValue;
    private long _counterAmount;
    private float _counterAge = float.MaxValue;

    public FloatingNumbers Numbers => _numbers;

    /// <summary>The amount the counter's "+N" shows while it rises, or 0.</summary>
    public long CounterAmount => _counterAge < _counterTime ? _counterAmount : 0;

    protected override void Awake()
    {
        _pops.Shape(_popScale, _popTime);
        var labels = new List<SceneObject>();
        for (var i = 0; i < _numberCount; i++)
        {
            labels.Add(Scene.Instantiate(_numberTemplate, SceneObject));
        }
        _numbers = new FloatingNumbers(labels, _numberRise, _numberTime, _numberMergeTime, _numberHeight);
        _counterOffset = _counterNumber.Offset;
        _counterColor = _counterNumber.Color;
        _counterNumber.SetText(default);
        _onCollected = cue => Gain(cue);
        _onBoxLanded = cue => PopChild(cue.Source, _landedLabel);
        _onPaid = cue => PopChild(cue.Source, _paidLabel);
        _onOpened = Opened;
        // A VIP's larger pay rises over the visitor as it pays.
        _onVipPaid = cue => Gain(cue);
        _onMoneyChange = MoneyChanged;
    }

    protected override void OnEnable()
    {
        _cues.OnCoinCollected.Subscribe(_onCollected);
        _cues.OnBoxLanded.Subscribe(_onBoxLanded);
        _cues.OnCoinPaid.Subscribe(_onPaid);
        _cues.OnOpened.Subscribe(_onOpened);
        _cues.Subscribe(CueKind.VipPaid, _onVipPaid);
        _transactionEvent.OnMoneyChange.Subscribe(_onMoneyChange);
    }

    protected override void OnDisable()
    {
        _cues.OnCoinCollected.Unsubscribe(_onCollected);
        _cues.OnBoxLanded.Unsubscribe(_onBoxLanded);
        _cues.OnCoinPaid.Unsubscribe(_onPaid);
        _cues.OnOpened.Unsubscribe(_onOpened);
        _cues.Unsubscribe(CueKind.VipPaid, _onVipPaid);
        _transactionEvent.OnMoneyChange.Unsubscribe(_onMoneyChange);
    }

    private void Gain(Cue cue)
    {
        if (cue.Place is { } place && cue.Amount > 0)
        {
            _numbers.Show(place, cue.Amount);
        }
    }

    private void PopChild(SceneObject? source, string child)
    {
        if (source?.FindChild(child) is { } label)
        {
            _pops.Pop(label, Scene.Tweens);
        }
    }

    private void Opened(Cue cue)
    {
        if (cue.Place is not { } place)
        {
            return;
        }
        _openBurst.SceneObject.Position = place;
        _openBurst.Play();
    }

    /// <summary>A rise of the balance is money landing in the counter; the first value seen is the balance loaded.</summary>
    private void MoneyChanged(long value)
    {
        var gained = _shownMoney == long.MinValue ? 0 : value - _shownMoney;
        _shownMoney = value;
        if (gained <= 0)
        {
            return;
        }
        _counterAmount = _counterAge < _counterTime * 0.5f ? _counterAmount + gained : gained;
        _counterAge = 0f;
        _counterText[0] = '+';
        _counterNumber.SetText(_counterText.AsSpan(0, 1 + MoneyText.Format(_counterAmount, _counterText.AsSpan(1))));
        foreach (var target in _counterPop)
        {
            _pops.Pop(target, Scene.Tweens);
        }
    }

    protected override void Update()
    {
        var dt = Scene.Clock.DeltaTime;
        _pops.Step(dt);
        _numbers.Step(dt);
        if (_counterAge >= _counterTime)
        {
            return;
        }
        _counterAge += dt;
        var t = Math.Min(_counterAge / _counterTime, 1f);
        _counterNumber.Offset = _counterOffset + new Vector2(0f, _counterRise * t);
        _counterNumber.Color = _counterColor.WithAlpha(_counterColor.A * Math.Clamp((1f - t) * 3f, 0f, 1f));
        if (t >= 1f)
        {
            _counterNumber.SetText(default);
        }
    }
}
