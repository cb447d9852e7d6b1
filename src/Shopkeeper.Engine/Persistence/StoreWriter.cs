namespace Shopkeeper.Engine;

/// <summary>The changes one transaction writes: an erase of everything first (when asked), then the latest value of
/// each key changed since the batch before.</summary>
internal sealed class StoreBatch
{
    public bool EraseAll { get; set; }

    public Dictionary<string, long> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Changed keys, the erase counting as one.</summary>
    public int Count => Values.Count + (EraseAll ? 1 : 0);

    public void Clear()
    {
        EraseAll = false;
        Values.Clear();
    }

    /// <summary>Puts a failed batch back under the changes made since it was taken: those are newer and win, and an
    /// erase made since then makes the failed batch moot.</summary>
    public void TakeBackUnder(StoreBatch failed)
    {
        if (EraseAll)
        {
            return;
        }
        EraseAll = failed.EraseAll;
        foreach (var (key, value) in failed.Values)
        {
            Values.TryAdd(key, value);
        }
    }
}

/// <summary>Where the writer commits a batch: all of it in one transaction, or nothing and an exception.</summary>
internal interface IBatchTarget
{
    void Write(StoreBatch batch);
}

/// <summary>The store's one writer, on a thread of its own so that no frame waits on the disk. Changes collect in a
/// pending batch; the thread takes the whole batch and commits it as one transaction, then waits
/// <see cref="Interval"/> from that take before it takes the next, so while changes keep coming they are committed
/// at least that often. Batches are committed one at a time, in the order they were taken. A failed batch goes back
/// under the newer changes and is tried again with the next one.</summary>
internal sealed class StoreWriter : IDisposable
{
    /// <summary>The longest a change waits for its commit while the writer keeps up: what a kill can lose.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(0.1);

    private readonly object _gate = new();
    private readonly IBatchTarget _target;
    private readonly TimeProvider _time;
    private readonly Action<Exception> _failed;
    private readonly Action _recovered;
    private readonly Thread _thread;
    private StoreBatch _pending = new();
    private StoreBatch _writing = new();
    private long _flushAsked;
    private long _flushDone;
    private bool _committing;
    // Written by the writer's thread only.
    private volatile bool _failing;
    private bool _stopping;

    /// <summary>Starts the thread. <paramref name="failed"/> is called (on the writer's thread) when a commit fails
    /// after one that succeeded, and <paramref name="recovered"/> when one succeeds after failures.</summary>
    public StoreWriter(IBatchTarget target, TimeProvider time, Action<Exception> failed, Action recovered)
    {
        _target = target;
        _time = time;
        _failed = failed;
        _recovered = recovered;
        _thread = new Thread(Run) { IsBackground = true, Name = "store writer" };
        _thread.Start();
    }

    /// <summary>Changes not yet committed, the erase counting as one.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count + (_committing ? _writing.Count : 0);
            }
        }
    }

    /// <summary>Committed batches (not counting failed ones).</summary>
    public long Commits { get; private set; }

    public void Set(string key, long value)
    {
        lock (_gate)
        {
            _pending.Values[key] = value;
            Monitor.PulseAll(_gate);
        }
    }

    public void EraseAll()
    {
        lock (_gate)
        {
            _pending.Clear();
            _pending.EraseAll = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Commits everything pending now, without waiting for the interval, and returns once it is
    /// written (true) or its commit has failed (false).</summary>
    public bool Flush()
    {
        lock (_gate)
        {
            if (_pending.Count == 0 && !_committing)
            {
                return !_failing;
            }
            var ticket = ++_flushAsked;
            Monitor.PulseAll(_gate);
            while (_flushDone < ticket && _thread.IsAlive)
            {
                Monitor.Wait(_gate);
            }
            return _pending.Count == 0 && !_committing;
        }
    }

    /// <summary>Flushes, then stops the thread.</summary>
    public void Dispose()
    {
        Flush();
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }

    private void Run()
    {
        while (true)
        {
            long served;
            lock (_gate)
            {
                if (!WaitForBatch())
                {
                    return;
                }
                (_pending, _writing) = (_writing, _pending);
                _committing = true;
                served = _flushAsked;
            }
            var took = _time.GetTimestamp();
            Exception? failure = null;
            try
            {
                _target.Write(_writing);
            }
#pragma warning disable CA1031 // whatever the disk throws, the writer keeps the batch and goes on
            catch (Exception e)
#pragma warning restore CA1031
            {
                failure = e;
            }
            // Told before any flush hears of the outcome, so whoever flushed finds it in the log.
            if (failure != null && !_failing)
            {
                _failed(failure);
            }
            else if (failure == null && _failing)
            {
                _recovered();
            }
            lock (_gate)
            {
                if (failure != null)
                {
                    _pending.TakeBackUnder(_writing);
                }
                else
                {
                    Commits++;
                }
                _writing.Clear();
                _committing = false;
                _failing = failure != null;
                // Nothing left pending: every flush asked so far is answered. Otherwise those asked before this take.
                _flushDone = Math.Max(_flushDone, _pending.Count == 0 ? _flushAsked : served);
                Monitor.PulseAll(_gate);
                WaitOutInterval(took);
            }
        }
    }

    /// <summary>Waits for changes; false when the writer is stopping (its last flush has been tried by then).</summary>
    private bool WaitForBatch()
    {
        while (!_stopping && _pending.Count == 0)
        {
            Monitor.Wait(_gate);
        }
        return !_stopping;
    }

    /// <summary>The rest of the interval since the last take, cut short by a flush or the stop.</summary>
    private void WaitOutInterval(long took)
    {
        while (!_stopping && _flushDone >= _flushAsked)
        {
            var left = Interval - _time.GetElapsedTime(took);
            if (left <= TimeSpan.Zero)
            {
                return;
            }
            Monitor.Wait(_gate, left);
        }
    }
}
