using System.Runtime.CompilerServices;

namespace Shopkeeper.Engine.Core;

/// <summary>Which per-frame step a <see cref="ComponentList"/> walks.</summary>
internal enum FrameStep
{
    Update,
    LateUpdate,
    FixedUpdate,
}

/// <summary>A component's place in each of the scene's step lists, plus one (0: not in that list).</summary>
[InlineArray(3)]
internal struct StepPlaces
{
    private int _first;
}

/// <summary>The components of one per-frame step, walked in the order they joined. It may be changed while it is
/// walked: a removal leaves a hole that is skipped, an addition joins at the end and is reached in the next walk.
/// Each member keeps its own place, so taking one out costs the same however many there are (a crowd switches
/// visitors on and off all the time), and the holes are closed only once they are a quarter of the list, so a frame
/// that takes a few out does not move all the rest.</summary>
internal sealed class ComponentList
{
    private readonly FrameStep _step;
    private Component?[] _items = new Component?[16];
    private int _count;
    private int _holes;
    private int _walking;

    public ComponentList(FrameStep step) => _step = step;

    /// <summary>Places in use, holes left by removals included until they are closed.</summary>
    public int Count => _count;

    /// <summary>Members.</summary>
    public int Live => _count - _holes;

    public void Add(Component c)
    {
        ref var place = ref c.Places[(int)_step];
        if (place != 0)
        {
            return;
        }
        if (_count == _items.Length)
        {
            if (_walking == 0 && _holes > 0)
            {
                Compact();
            }
            else
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
        }
        _items[_count] = c;
        place = ++_count;
    }

    public void Remove(Component c)
    {
        ref var place = ref c.Places[(int)_step];
        if (place == 0)
        {
            return;
        }
        _items[place - 1] = null;
        place = 0;
        _holes++;
    }

    /// <summary>Runs the step of every member that has started; a member that throws is reported to
    /// <paramref name="onFault"/> and the walk goes on with the next.</summary>
    public void Walk(Action<Exception> onFault)
    {
        if (_walking == 0)
        {
            CompactIfHoley();
        }
        _walking++;
        var n = _count;
        var i = 0;
        try
        {
            while (i < n)
            {
                try
                {
                    // One loop per step, each a plain virtual call: this runs for every live component every frame.
                    switch (_step)
                    {
                        case FrameStep.Update:
                            for (; i < n; i++)
                            {
                                var c = _items[i];
                                if (c != null && c.Started)
                                {
                                    c.Update();
                                }
                            }
                            break;
                        case FrameStep.LateUpdate:
                            for (; i < n; i++)
                            {
                                var c = _items[i];
                                if (c != null && c.Started)
                                {
                                    c.LateUpdate();
                                }
                            }
                            break;
                        default:
                            for (; i < n; i++)
                            {
                                var c = _items[i];
                                if (c != null && c.Started)
                                {
                                    c.FixedUpdate();
                                }
                            }
                            break;
                    }
                }
                catch (Exception e)
                {
                    // A faulty component is logged and the frame goes on, as it would in play.
                    i++;
                    onFault(e);
                }
            }
        }
        finally
        {
            _walking--;
        }
        if (_walking == 0)
        {
            CompactIfHoley();
        }
    }

    private void CompactIfHoley()
    {
        if (_holes > 0 && _holes * 4 >= _count)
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
                    c.Places[(int)_step] = j + 1;
                }
                j++;
            }
        }
        Array.Clear(_items, j, _count - j);
        _count = j;
        _holes = 0;
    }
}
