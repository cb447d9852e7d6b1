namespace Shopkeeper.Engine;

/// <summary>A list that may be changed while it is walked: removals leave a hole that is closed after the walk,
/// additions join at the end and are reached in the next walk.</summary>
internal sealed class ComponentList
{
    private Component?[] _items = new Component?[16];
    private int _count;
    private int _walking;
    private bool _holes;

    public int Count => _count;

    public void Add(Component c)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        var i = Array.IndexOf(_items, c, 0, _count);
        if (i < 0)
        {
            return;
        }
        if (_walking > 0)
        {
            _items[i] = null;
            _holes = true;
            return;
        }
        Array.Copy(_items, i + 1, _items, i, _count - i - 1);
        _items[--_count] = null;
    }

    public void ForEach(Action<Component> step, Action<Exception> onFault)
    {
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
            if (_items[i] != null)
            {
                _items[j++] = _items[i];
            }
        }
        Array.Clear(_items, j, _count - j);
        _count = j;
        _holes = false;
    }
}
