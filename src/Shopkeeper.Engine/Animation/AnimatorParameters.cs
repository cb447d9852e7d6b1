using System.Collections;

namespace Shopkeeper.Engine.Animation;

/// <summary>A parameter of one <see cref="Animator"/>, its name looked up once: reading or writing it through this
/// is an array access.</summary>
public readonly record struct AnimatorParameter(int Slot);

/// <summary>One kind of an animator's parameters (bools, floats or triggers) in slots given out by name. A slot can
/// be taken before anything is written to it; only the names written count, as a table of the values set would.</summary>
public sealed class AnimatorParameters<T> : IReadOnlyCollection<KeyValuePair<string, T>> where T : struct
{
    private readonly Dictionary<string, int> _slots = new(StringComparer.Ordinal);
    private string[] _names = new string[4];
    private T[] _values = new T[4];
    private bool[] _set = new bool[4];

    /// <summary>How many names hold a value.</summary>
    public int Count { get; private set; }

    /// <summary>The slot of <paramref name="name"/>, taken now if it has none (reading it then gives the default).</summary>
    public AnimatorParameter Slot(string name)
    {
        if (_slots.TryGetValue(name, out var slot))
        {
            return new AnimatorParameter(slot);
        }
        slot = _slots.Count;
        if (slot == _names.Length)
        {
            Array.Resize(ref _names, slot * 2);
            Array.Resize(ref _values, slot * 2);
            Array.Resize(ref _set, slot * 2);
        }
        _slots.Add(name, slot);
        _names[slot] = name;
        return new AnimatorParameter(slot);
    }

    public T Get(AnimatorParameter p) => _values[p.Slot];

    public void Set(AnimatorParameter p, T value)
    {
        _values[p.Slot] = value;
        if (!_set[p.Slot])
        {
            _set[p.Slot] = true;
            Count++;
        }
    }

    /// <summary>Takes the value out: the name holds none until written again. Whether it held one.</summary>
    public bool Clear(AnimatorParameter p)
    {
        if (!_set[p.Slot])
        {
            return false;
        }
        _set[p.Slot] = false;
        _values[p.Slot] = default;
        Count--;
        return true;
    }

    /// <summary>The names holding a value, with it, in the order their slots were taken.</summary>
    public IEnumerator<KeyValuePair<string, T>> GetEnumerator()
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            if (_set[i])
            {
                yield return new KeyValuePair<string, T>(_names[i], _values[i]);
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
