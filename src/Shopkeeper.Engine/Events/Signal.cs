namespace Shopkeeper.Engine.Events;

/// <summary>A multicast callback list without argument. Subscribers add and remove themselves in place
/// (<c>x.OnDone.Subscribe(Handler)</c>), so a signal lives in a read-only property and nobody can swap it for another.
/// Adding or removing puts a new array behind the signal, never changes the one a raise is walking: a raise calls
/// the list as it stood when the raise began, and allocates nothing.</summary>
public sealed class Signal
{
    private Action[] _callbacks = Array.Empty<Action>();

    public int Count => _callbacks.Length;

    public void Raise()
    {
        var list = _callbacks;
        for (var i = 0; i < list.Length; i++)
        {
            list[i]();
        }
    }

    /// <summary>Empties the signal, then raises the list it held: for a last call after which every subscriber is
    /// gone (one subscribing during this raise is kept for the next).</summary>
    public void RaiseAndClear()
    {
        var list = _callbacks;
        _callbacks = Array.Empty<Action>();
        for (var i = 0; i < list.Length; i++)
        {
            list[i]();
        }
    }

    public void Subscribe(Action? callback) => _callbacks = SignalList.Added(_callbacks, callback);

    /// <summary>Removes the last subscription equal to <paramref name="callback"/>, as delegate removal does.</summary>
    public void Unsubscribe(Action? callback) => _callbacks = SignalList.Removed(_callbacks, callback);
}

/// <summary>The one-argument form of <see cref="Signal"/>, with the same snapshot semantics.</summary>
public sealed class Signal<T>
{
    private Action<T>[] _callbacks = Array.Empty<Action<T>>();

    public int Count => _callbacks.Length;

    public void Raise(T value)
    {
        var list = _callbacks;
        for (var i = 0; i < list.Length; i++)
        {
            list[i](value);
        }
    }

    public void Subscribe(Action<T>? callback) => _callbacks = SignalList.Added(_callbacks, callback);

    public void Unsubscribe(Action<T>? callback) => _callbacks = SignalList.Removed(_callbacks, callback);
}

/// <summary>The copy-on-write list behind both signals: each change returns a new array and leaves the old one
/// whole for a raise still walking it.</summary>
internal static class SignalList
{
    public static TCallback[] Added<TCallback>(TCallback[] list, TCallback? callback) where TCallback : Delegate
    {
        if (callback == null)
        {
            return list;
        }
        var next = new TCallback[list.Length + 1];
        list.CopyTo(next, 0);
        next[^1] = callback;
        return next;
    }

    public static TCallback[] Removed<TCallback>(TCallback[] list, TCallback? callback) where TCallback : Delegate
    {
        var at = callback == null ? -1 : Array.LastIndexOf(list, callback);
        if (at < 0)
        {
            return list;
        }
        var next = new TCallback[list.Length - 1];
        Array.Copy(list, 0, next, 0, at);
        Array.Copy(list, at + 1, next, at, list.Length - at - 1);
        return next;
    }
}
