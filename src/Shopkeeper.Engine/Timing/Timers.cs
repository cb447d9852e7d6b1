using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Timing;

/// <summary>Delayed calls, named delayed and repeating calls per component, and routines. All run on the
/// frame loop's thread, in the order they became due, after the frame steps.</summary>
public sealed class Timers
{
    /// <summary>Tolerance so that a call due at 0.2 s runs on the frame that reaches 0.2 s despite float rounding.</summary>
    internal const double Epsilon = 1e-5;

    private readonly GameClock _clock;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private readonly List<Routine> _routines = new();
    // Ended calls are made over for later ones (a chain of pickups asks for one every few frames), but only from the
    // next run on: an ended call may still sit in this run's list of due calls, which must see it as ended.
    private readonly List<Entry> _ended = new();
    private readonly Stack<Entry> _free = new();
    private long _made;

    public Timers(GameClock clock) => _clock = clock;

    private sealed class Entry
    {
        public Component? Owner;
        public string? Name;
        public Action Action = null!;
        public double Due;
        public float Rate;
        public bool Cancelled;
        // Calls due at the same moment run in the order they were made.
        public long Order;
    }

    // A comparison delegate made once: sorting with a comparer object would wrap it in a new delegate every frame.
    private static readonly Comparison<Entry> DueOrder = static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);

    private Entry Make(Component? owner, string? name, Action action, double due, float rate)
    {
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Action = action;
        e.Due = due;
        e.Rate = rate;
        e.Cancelled = false;
        e.Order = _made++;
        return e;
    }

    private void End(Entry e)
    {
        e.Cancelled = true;
        _ended.Add(e);
    }

    /// <summary>Where an exception from a call or routine goes; the scene logs it and counts a fault.</summary>
    internal Action<Exception>? Fault { get; set; }

    public int PendingCount => _entries.Count;
    public int RoutineCount => _routines.Count;

    /// <summary>One call after <paramref name="seconds"/> of scaled time. With an owner, it ends if the owner leaves the scene.</summary>
    public void After(float seconds, Action action, Component? owner = null) =>
        _entries.Add(Make(owner, null, action, _clock.TimeAsDouble + seconds, -1f));

    internal void AddNamed(Component owner, string name, Action action, float delay, float rate) =>
        _entries.Add(Make(owner, name, action, _clock.TimeAsDouble + delay, rate));

    internal void CancelNamed(Component owner, string name)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Owner == owner && e.Name == name)
            {
                End(e);
                _entries.RemoveAt(i);
            }
        }
    }

    internal bool IsInvoking(Component owner, string name)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && e.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    internal Routine StartRoutine(Component owner, IEnumerator<IWait?> steps)
    {
        var r = new Routine(owner, steps);
        _routines.Add(r);
        // The first step runs at once, as a routine's opening code is part of the call that starts it.
        Advance(r);
        return r;
    }

    internal void StopRoutine(Routine r) => r.IsRunning = false;

    /// <summary>Ends everything owned by <paramref name="owner"/> (its object left the scene or went inactive).</summary>
    internal void EndOwner(Component owner, bool namedCallsToo)
    {
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            if (_routines[i].Owner == owner)
            {
                _routines[i].IsRunning = false;
            }
        }
        if (!namedCallsToo)
        {
            return;
        }
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Owner == owner)
            {
                End(_entries[i]);
                _entries.RemoveAt(i);
            }
        }
    }

    internal void Clear()
    {
        foreach (var e in _entries)
        {
            e.Cancelled = true;
        }
        _entries.Clear();
        _ended.Clear();
        foreach (var r in _routines)
        {
            r.IsRunning = false;
        }
        _routines.Clear();
    }

    /// <summary>Runs every call that is due, oldest due first, then steps the routines.</summary>
    internal void Run()
    {
        var now = _clock.TimeAsDouble + Epsilon;
        foreach (var e in _ended)
        {
            e.Owner = null;
            e.Action = null!;
            _free.Push(e);
        }
        _ended.Clear();
        if (_entries.Count > 0)
        {
            RunDueCalls(now);
        }
        var n = _routines.Count;
        for (var i = 0; i < n && i < _routines.Count; i++)
        {
            var r = _routines[i];
            // A routine started during this frame has already run its first step: "wait one frame" means the next.
            if (r.IsRunning && r.SteppedFrame != _clock.FrameCount && (r.Current == null || r.Current.IsDone(_clock)))
            {
                Advance(r);
            }
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void RunDueCalls(double now)
    {
        // A repeating call fires as many times as it fell due, so its cadence stays exact on long frames.
        for (var guard = 0; guard < 64; guard++)
        {
            _due.Clear();
            foreach (var e in _entries)
            {
                if (e.Due <= now)
                {
                    _due.Add(e);
                }
            }
            if (_due.Count == 0)
            {
                return;
            }
            _due.Sort(DueOrder);
            foreach (var e in _due)
            {
                if (e.Cancelled)
                {
                    continue;
                }
                if (e.Rate < 0f)
                {
                    End(e);
                    _entries.Remove(e);
                }
                else
                {
                    e.Due += e.Rate;
                }
                try
                {
                    e.Action();
                }
                catch (Exception ex) when (Fault != null)
                {
                    // One faulty call is reported; the calls due after it still run this frame.
                    Fault(ex);
                }
            }
        }
    }

    private void Advance(Routine r)
    {
        if (!r.IsRunning)
        {
            return;
        }
        r.SteppedFrame = _clock.FrameCount;
        bool more;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception ex) when (Fault != null)
        {
            Fault(ex);
            more = false;
        }
        if (more)
        {
            r.Current = r.Steps.Current;
            // A wait starts counting when it is yielded.
            r.Current?.IsDone(_clock);
        }
        else
        {
            r.IsRunning = false;
        }
    }
}
