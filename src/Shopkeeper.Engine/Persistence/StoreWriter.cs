using System.Collections.Concurrent;

namespace Shopkeeper.Engine.Persistence;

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
}

/// <summary>Where the writer commits a batch: all of it in one transaction, or nothing and an exception.</summary>
internal interface IBatchTarget
{
    void Write(StoreBatch batch);
}

/// <summary>The store's one writer, on a thread of its own so that no frame waits on the disk. The game's changes go
/// into a queue that takes no lock; the thread drains the queue into one batch and commits it as one transaction,
/// then waits <see cref="Interval"/> from that take before it takes the next, so while changes keep coming they are
/// committed at least that often. Batches are committed one at a time, in the order they were taken, and a later
/// change to a key always wins over an earlier one. A failed batch is kept as the base of the next one, under the
/// newer changes, and tried again with it.
/// <para>Once the host marks its frames (<see cref="BeginFrames"/>, <see cref="EndFrame"/>), a batch holds whole frames only: the
/// changes of a frame still running wait for its end, so a kill never commits half of what one frame did (a
/// purchase and the saves it sets off land together). A flush takes everything.</para></summary>
internal sealed class StoreWriter : IDisposable
{
    /// <summary>The longest a change waits for its commit while the writer keeps up: what a kill can lose.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(0.1);

    private readonly object _gate = new();
    private readonly ConcurrentQueue<Change> _queue = new();
    private readonly IBatchTarget _target;
    private readonly TimeProvider _time;
    private readonly Action<Exception> _failed;
    private readonly Action _recovered;
    private readonly Thread _thread;
    // The batch being written, and after a failure the batch to try again; the writer's thread alone touches it.
    private readonly StoreBatch _batch = new();
    private long _flushAsked;
    private long _flushDone;
    private volatile int _carried;
    private volatile bool _failing;
    private long _commits;
    // 1 while the writer waits for work. Set with a full fence, as the queue's enqueue is one: either the writer
    // sees the change or the change sees the writer waiting.
    private int _idle;
    private bool _stopping;
    // Frame ends queued by the host, and those the writer has taken (the writer's thread alone writes the latter).
    private long _frameEnds;
    private long _frameEndsTaken;
    private volatile bool _framed;

    /// <summary>Starts the thread. <paramref name="failed"/> is called (on the writer's thread) when a commit fails
    /// after one that succeeded, and <paramref name="recovered"/> when one succeeds after failures. A writer that
    /// starts <paramref name="failing"/> (its owner has said why already) says nothing of its first failures, only
    /// of the first commit that succeeds.</summary>
    public StoreWriter(IBatchTarget target, TimeProvider time, Action<Exception> failed, Action recovered, bool failing = false)
    {
        _failing = failing;
        _target = target;
        _time = time;
        _failed = failed;
        _recovered = recovered;
        // Below the game's thread: where the system honours it, a commit never takes the CPU from a frame.
        _thread = new Thread(Run) { IsBackground = true, Name = "store writer", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>Changes not yet committed: those queued, and the keys of a failed batch kept for the next.</summary>
    public int PendingCount => Math.Max(0, _queue.Count - (int)(Interlocked.Read(ref _frameEnds) - Volatile.Read(ref _frameEndsTaken))) + _carried;

    /// <summary>Committed batches (not counting failed ones).</summary>
    public long Commits => Interlocked.Read(ref _commits);

    public void Set(string key, long value)
    {
        _queue.Enqueue(new Change(key, value));
        WakeIdleWriter();
    }

    public void EraseAll()
    {
        _queue.Enqueue(new Change(null, 0));
        WakeIdleWriter();
    }

    /// <summary>From now on a batch holds whole frames only: changes wait for the <see cref="EndFrame"/> that
    /// follows them. The host calls it before its scene starts, so the start's own writes land together too.</summary>
    public void BeginFrames() => _framed = true;

    /// <summary>The end of one frame of the game: the changes queued so far may be committed.</summary>
    public void EndFrame()
    {
        _framed = true;
        _queue.Enqueue(new Change(null, 0, IsFrameEnd: true));
        Interlocked.Increment(ref _frameEnds);
    }

    /// <summary>Commits everything pending now, without waiting for the interval, and returns once it is
    /// written (true) or its commit has failed (false).</summary>
    public bool Flush()
    {
        lock (_gate)
        {
            var ticket = ++_flushAsked;
            Monitor.PulseAll(_gate);
            while (_flushDone < ticket && _thread.IsAlive)
            {
                Monitor.Wait(_gate);
            }
            return !_failing;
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

    /// <summary>Only a writer waiting for work is woken, and only then does a change take the lock: one waiting out
    /// its interval takes the change when that is over. The first change to find it waiting lowers the flag, so the
    /// frame's other changes do not queue for the lock behind the writer that is waking.</summary>
    private void WakeIdleWriter()
    {
        if (Volatile.Read(ref _idle) == 1 && Interlocked.Exchange(ref _idle, 0) == 1)
        {
            lock (_gate)
            {
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Run()
    {
        while (true)
        {
            long served;
            bool flushing;
            lock (_gate)
            {
                if (!WaitForWork())
                {
                    return;
                }
                served = _flushAsked;
                flushing = _flushDone < served;
            }
            // Everything queued before the flush was asked is in the queue by now, so this take answers it.
            var took = _time.GetTimestamp();
            Drain(all: flushing || !_framed);
            var failure = _batch.Count == 0 ? null : Write();
            // Told before any flush hears of the outcome, so whoever flushed finds it in the log.
            if (failure != null && !_failing)
            {
                _failed(failure);
            }
            else if (failure == null && _failing)
            {
                _recovered();
            }
            if (failure == null)
            {
                _batch.Clear();
            }
            _carried = _batch.Count;
            lock (_gate)
            {
                _failing = failure != null;
                _flushDone = Math.Max(_flushDone, served);
                Monitor.PulseAll(_gate);
                WaitOutInterval(took);
            }
        }
    }

    private Exception? Write()
    {
        try
        {
            _target.Write(_batch);
            Interlocked.Increment(ref _commits);
            return null;
        }
#pragma warning disable CA1031 // whatever the disk throws, the writer keeps the batch and goes on
        catch (Exception e)
#pragma warning restore CA1031
        {
            return e;
        }
    }

    /// <summary>The queued changes, in order, onto the batch: a later value of a key replaces an earlier one, and an
    /// erase drops everything before it. Unless <paramref name="all"/>, only up to the last frame end queued.</summary>
    private void Drain(bool all)
    {
        var ends = Interlocked.Read(ref _frameEnds) - _frameEndsTaken;
        while ((all || ends > 0) && _queue.TryDequeue(out var change))
        {
            if (change.IsFrameEnd)
            {
                _frameEndsTaken++;
                ends--;
            }
            else if (change.Key == null)
            {
                _batch.Clear();
                _batch.EraseAll = true;
            }
            else
            {
                _batch.Values[change.Key] = change.Value;
            }
        }
    }

    /// <summary>Waits for changes, a batch to try again or a flush; false when the writer is stopping (its last
    /// flush has been answered by then).</summary>
    private bool WaitForWork()
    {
        while (!_stopping && _queue.IsEmpty && _carried == 0 && _flushDone >= _flushAsked)
        {
            Interlocked.Exchange(ref _idle, 1);
            // A change queued just before the flag was raised does not wake us: look again before sleeping, and
            // never sleep longer than the interval in any case.
            if (!_queue.IsEmpty)
            {
                break;
            }
            Monitor.Wait(_gate, Interval);
        }
        Interlocked.Exchange(ref _idle, 0);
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

    /// <summary>A queued change; no key is an erase of everything.</summary>
    private readonly record struct Change(string? Key, long Value, bool IsFrameEnd = false);
}
