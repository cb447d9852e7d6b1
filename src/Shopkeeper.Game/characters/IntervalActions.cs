namespace Shopkeeper.Game.Characters;

/// <summary>A run of actions one interval apart, timed from its start, and its end a while after the last: action
/// k falls due once <c>interval × k</c> seconds have passed, the end at <c>interval × count + afterLast</c>. An action
/// that cannot be done at its moment shortens the run to those done, or, before the first, starts the timing over
/// from that frame (a rack that is empty waits for its first box). The run counts its own time from the frames it
/// is stepped with, so nothing is scheduled and nothing calls it off.</summary>
public sealed class IntervalActions
{
    private readonly float _interval;
    private readonly float _afterLast;
    private readonly Func<bool> _act;
    private float _elapsed;
    private int _done;
    private int _count;

    /// <param name="act">One action; false when it could not be done.</param>
    public IntervalActions(float interval, float afterLast, Func<bool> act)
    {
        _interval = interval;
        _afterLast = afterLast;
        _act = act;
    }

    public bool IsRunning { get; private set; }

    /// <summary>Times <paramref name="count"/> actions and the end from now.</summary>
    public void Start(int count)
    {
        _count = count;
        _done = 0;
        _elapsed = 0f;
        IsRunning = true;
    }

    /// <summary>Runs what fell due in a frame of <paramref name="dt"/> seconds; true on the frame the run ends.</summary>
    public bool Step(float dt)
    {
        if (!IsRunning)
        {
            return false;
        }
        _elapsed += dt;
        while (_done < _count && _elapsed >= _interval * (_done + 1))
        {
            if (_act())
            {
                _done++;
            }
            else if (_done == 0)
            {
                _elapsed = 0f;
                return false;
            }
            else
            {
                _count = _done;
            }
        }
        if (_elapsed >= _interval * _count + _afterLast)
        {
            IsRunning = false;
            return true;
        }
        return false;
    }
}
