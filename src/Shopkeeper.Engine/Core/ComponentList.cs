namespace Shopkeeper.Engine;

/// <summary>A list that may be changed while it is walked: removals leave a hole that is closed before or after a
/// walk, additions join at the end and are reached in the next walk. Each member's place is kept, so taking one out
/// costs the same however many there are: a crowd switching visitors on and off would otherwise search and shift
/// the whole list for every component.</summary>
internal sealed class ComponentList
{
    private readonly Dictionary<Component, int> _places = new(ReferenceEqualityComparer.Instance);
    private Component?[] _items = new Component?[16];
    private int _count;
    private int _walking;
    private bool _holes;

    /// <summary>Members, holes left by removals included until they are closed.</summary>
    public int Count => _count;

    public void Add(Component c)
    {
        if (_places.ContainsKey(c))
        {
            return;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _places[c] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        if (!_places.Remove(c, out var i))
        {
            return;
        }
        _items[i] = null;
        _holes = true;
    }

    public void ForEach(Action<Component> step, Action<Exception> onFault)
    {
        if (_walking == 0 && _holes)
        {
            Compact();
        }
        _walking++;
        var n = _count;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c != null)
                {
                    try
                    {
                        step(c);
                    }
                    catch (Exception e)
                    {
                        // A faulty component is logged and the frame goes on, as it would in play.
                        onFault(e);
                    }
                }
            }
        }
        finally
        {
            _walking--;
        }
        if (_walking == 0 && _holes)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var j = 0;
        for (var i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c != null)
            {
                if (j != i)
                {
                    _items[j] = c;
                    _places[c] = j;
                }
                j++;
            }
        }
        Array.Clear(_items, j, _count - j);
        _count = j;
        _holes = false;
    }
}
