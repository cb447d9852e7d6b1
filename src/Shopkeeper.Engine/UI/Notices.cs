namespace Shopkeeper.Engine.UI;

/// <summary>Short messages for the player, shown for a few seconds over the game without stopping it (the save
/// could not be read, progress is not being saved…). Any thread may post: the store's writer reports from its own.
/// The host counts the showing time down in the real seconds of its frames, so a notice posted before the window
/// opens is seen in full.</summary>
public sealed class Notices
{
    /// <summary>How long a notice stays up.</summary>
    public const float ShowSeconds = 6f;

    /// <summary>At most this many at once: the oldest give way.</summary>
    public const int MaxShown = 3;

    private readonly object _gate = new();
    private readonly List<Notice> _shown = new();
    // How many show, kept beside the list so that a frame with none (nearly every frame) takes no lock.
    private volatile int _count;

    public void Post(string text)
    {
        lock (_gate)
        {
            // The same situation reported again renews its notice instead of stacking a copy.
            _shown.RemoveAll(n => n.Text == text);
            if (_shown.Count == MaxShown)
            {
                _shown.RemoveAt(0);
            }
            _shown.Add(new Notice(text, ShowSeconds));
            _count = _shown.Count;
        }
    }

    /// <summary>Counts every notice down by <paramref name="seconds"/> and drops those that are over: the host does
    /// it once a frame, by the frame's real time (menus open or not), so notices are the game's state, not the
    /// screen's, and a windowless run counts them down too.</summary>
    public void Advance(float seconds)
    {
        if (_count == 0)
        {
            return;
        }
        lock (_gate)
        {
            for (var i = _shown.Count - 1; i >= 0; i--)
            {
                var left = _shown[i].SecondsLeft - Math.Max(seconds, 0f);
                if (left <= 0f)
                {
                    _shown.RemoveAt(i);
                }
                else
                {
                    _shown[i] = _shown[i] with { SecondsLeft = left };
                }
            }
            _count = _shown.Count;
        }
    }

    /// <summary>Copies the notices showing now, oldest first, into <paramref name="into"/> (cleared first).</summary>
    public void Showing(List<Notice> into)
    {
        into.Clear();
        if (_count == 0)
        {
            return;
        }
        lock (_gate)
        {
            into.AddRange(_shown);
        }
    }

    /// <summary><see cref="Advance(float)"/>, then <see cref="Showing"/>.</summary>
    public void Advance(float seconds, List<Notice> into)
    {
        Advance(seconds);
        Showing(into);
    }
}

/// <summary>One notice and how long it still shows.</summary>
public readonly record struct Notice(string Text, float SecondsLeft);
