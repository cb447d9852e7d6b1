using System.Runtime.InteropServices;

namespace Shopkeeper.Engine.Core;

/// <summary>The flights (or other short animations) one component runs at once, one entry per flying object:
/// appended at the end, stepped in order each frame, and removed where they are when they end. Entries are values
/// kept in one private list, so once the list has grown to the most flights in the air, nothing is allocated.</summary>
public sealed class FlightList<T> where T : struct
{
    /// <summary>Advances one flight; returns true when it has ended and leaves the list.</summary>
    public delegate bool Step(ref T flight);

    private readonly List<T> _flights = new();

    /// <summary>Flights under way.</summary>
    public int Count => _flights.Count;

    /// <summary>A copy of flight <paramref name="index"/>, oldest first.</summary>
    public T this[int index] => _flights[index];

    public void Add(in T flight) => _flights.Add(flight);

    /// <summary>Steps every flight once, oldest first. A flight whose step returns true is removed in place; the one
    /// that moves into its place is stepped in the same walk, so no flight is skipped or stepped twice. A flight added
    /// by a step is stepped in the same walk too. Pass a delegate kept in a field: a fresh one each frame is garbage.</summary>
    public void StepAll(Step step)
    {
        for (var i = 0; i < _flights.Count; i++)
        {
            // Stepped in place; a step that adds flights may move the list's storage, and then the step's changes,
            // made in the old storage, are carried over.
            var capacity = _flights.Capacity;
            ref var flight = ref CollectionsMarshal.AsSpan(_flights)[i];
            var ended = step(ref flight);
            if (_flights.Capacity != capacity)
            {
                _flights[i] = flight;
            }
            if (ended)
            {
                _flights.RemoveAt(i);
                i--;
            }
        }
    }

    public void Clear() => _flights.Clear();
}
