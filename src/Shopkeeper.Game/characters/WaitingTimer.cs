using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>A visitor's patience, counted in real seconds so a slowed game does not make visitors patient; the
/// bubble turns angry in the last 30 %.</summary>
public sealed class WaitingTimer : Component
{
    private const float AngryShare = 0.3f;

    [SceneField] private Emoji? _emoji;
    [SceneField] private float _maxTime = 1f;
    private float _time;
    private bool _isTimer;

    public Action? OnTimerFinishMethod { get; private set; }

    public bool IsRunning => _isTimer;

    /// <summary>Patience left, in seconds.</summary>
    public float TimeLeft => _time;

    public float MaxTime => _maxTime;

    public void StartWaitingTimer(Action onTimerFinish)
    {
        OnTimerFinishMethod = onTimerFinish;
        _time = _maxTime;
        _isTimer = true;
    }

    /// <summary>Stops the timer without calling its callback.</summary>
    public void BreakeTheTimer()
    {
        _isTimer = false;
        _time = _maxTime;
    }

    protected override void Update()
    {
        if (!_isTimer)
        {
            return;
        }
        _time -= Scene.Clock.UnscaledDeltaTime;
        if (_time < AngryShare * _maxTime)
        {
            _emoji?.OnAngryEmoji();
        }
        if (_time <= 0f)
        {
            _isTimer = false;
            _time = _maxTime;
            OnTimerFinishMethod?.Invoke();
        }
    }
}
