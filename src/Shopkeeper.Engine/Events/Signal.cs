namespace Shopkeeper.Engine.Events;

/// <summary>A multicast callback list without argument. It is immutable: adding or removing a callback makes a
/// new list, so a subscriber reads the signal, adds itself and writes it back (<c>x.OnDone += Handler</c>).
/// A raise walks the list as it stood when the raise began, and allocates nothing.</summary>
public sealed class Signal
{
    public static readonly Signal Empty = new(Array.Empty<Action>());

    private readonly Action[] _callbacks;

    public Signal() : this(Array.Empty<Action>())
    {
    }

    private Signal(Action[] callbacks) => _callbacks = callbacks;

    public int Count => _callbacks.Length;

    public void Raise()
    {
        var list = _callbacks;
        for (var i = 0; i < list.Length; i++)
        {
            list[i]();
        }
    }

    public static Signal operator +(Signal? signal, Action? callback)
    {
        var list = signal?._callbacks ?? Array.Empty<Action>();
        if (callback == null)
        {
            return signal ?? Empty;
        }
        var next = new Action[list.Length + 1];
        list.CopyTo(next, 0);
        next[^1] = callback;
        return new Signal(next);
    }

    /// <summary>Removes the last subscription equal to <paramref name="callback"/>, as delegate removal does.</summary>
    public static Signal operator -(Signal? signal, Action? callback)
    {
        var list = signal?._callbacks ?? Array.Empty<Action>();
        var at = callback == null ? -1 : Array.LastIndexOf(list, callback);
        if (at < 0)
        {
            return signal ?? Empty;
        }
        var next = new Action[list.Length - 1];
        Array.Copy(list, 0, next, 0, at);
        Array.Copy(list, at + 1, next, at, list.Length - at - 1);
        return new Signal(next);
    }
}

/// <summary>The one-argument form of <see cref="Signal"/>, with the same snapshot semantics.</summary>
public sealed class Signal<T>
{
    public static readonly Signal<T> Empty = new(Array.Empty<Action<T>>());

    private readonly Action<T>[] _callbacks;

    public Signal() : this(Array.Empty<Action<T>>())
    {
    }

    private Signal(Action<T>[] callbacks) => _callbacks = callbacks;

    public int Count => _callbacks.Length;

    public void Raise(T value)
    {
        var list = _callbacks;
        for (var i = 0; i < list.Length; i++)
        {
            list[i](value);
        }
    }

    public static Signal<T> operator +(Signal<T>? signal, Action<T>? callback)
    {
        var list = signal?._callbacks ?? Array.Empty<Action<T>>();
        if (callback == null)
        {
            return signal ?? Empty;
        }
        var next = new Action<T>[list.Length + 1];
        list.CopyTo(next, 0);
        next[^1] = callback;
        return new Signal<T>(next);
    }

    public static Signal<T> operator -(Signal<T>? signal, Action<T>? callback)
    {
        var list = signal?._callbacks ?? Array.Empty<Action<T>>();
        var at = callback == null ? -1 : Array.LastIndexOf(list, callback);
        if (at < 0)
        {
            return signal ?? Empty;
        }
        var next = new Action<T>[list.Length - 1];
        Array.Copy(list, 0, next, 0, at);
        Array.Copy(list, at + 1, next, at, list.Length - at - 1);
        return new Signal<T>(next);
    }
}
