using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Game.Characters;

/// <summary>A visitor's patience, counted in real seconds so a slowed game does not make visitors patient; the
/// bubble turns angry in the last share of it the level sets.</summary>
public sealed class WaitingTimer : Component
{
    [SceneField] private Emoji? _emoji;
    [SceneField] private float _maxTime = 1f;
    /// <summary>The last share of the patience in which the bubble is angry.</summary>
    [SceneField(Min = 0, Max = 1)] private float _angryShare = 0.3f;
    /// <summary>A ring that shows the patience left while the timer runs; optional.</summary>
    [SceneField] private WorldImage? _timerImage;
    private float _time;
    private bool _isTimer;

    public Action? OnTimerFinishMethod { get; private set; }

    public bool IsRunning => _isTimer;

    /// <summary>Patience left, in seconds.</summary>
    public float TimeLeft => _time;

    public float MaxTime => _maxTime;

    // A VIP's patience is a share of the usual; read when used, so the timer keeps no state of its own for it.
    private float Patience => _maxTime * (GetComponent<VipVisitor>()?.PatienceShare ?? 1f);

    public void StartWaitingTimer(Action onTimerFinish)
    {
        OnTimerFinishMethod = onTimerFinish;
        _time = Patience;
        _isTimer = true;
        ShowRing(true);
    }

    /// <summary>Stops the timer without calling its callback.</summary>
    public void BreakeTheTimer()
    {
        _isTimer = false;
        _time = _maxTime;
        ShowRing(false);
    }

    private void ShowRing(bool shown)
    {
        if (_timerImage != null)
        {
            _timerImage.FillAmount = 1f;
            _timerImage.SceneObject.SetActive(shown);
        }
    }

    protected override void Update()
    {
        if (!_isTimer)
        {
            return;
        }
        _time -= Scene.Clock.UnscaledDeltaTime;
        var patience = Patience;
        if (_timerImage != null)
        {
            _timerImage.FillAmount = Math.Clamp(_time / patience, 0f, 1f);
        }
        if (_time < _angryShare * patience)
        {
            _emoji?.OnAngryEmoji();
        }
        if (_time <= 0f)
        {
            _isTimer = false;
            _time = _maxTime;
            ShowRing(false);
            OnTimerFinishMethod?.Invoke();
        }
    }
}
