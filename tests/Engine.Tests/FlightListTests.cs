/*
 * Checks that FlightList steps its entries in order, drops those that end, and copes with
 * additions made during a walk. Step is the callback given to StepAll: it changes the flight in
 * place, records its name in _stepped and reports whether it has ended. The tests then compare the
 * order of names with the flights that remain.
 */
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Tests;

public sealed class FlightListTests
{
    /// <summary>
    /// This is a mutable struct, so changes made in a step last only if the list hands out its own
    /// storage by reference or writes the value back.
    /// </summary>
    private struct Flight
    {
        public string Name;
        public int Steps;
        public int EndsAfter;
    }

    private readonly FlightList<Flight> _flights = new();
    private readonly List<string> _stepped = new();

    private void Add(string name, int endsAfter) => _flights.Add(new Flight { Name = name, EndsAfter = endsAfter });

    /// <summary>
    /// Returning true tells StepAll to remove the flight. One with EndsAfter 1 leaves in its first
    /// walk.
    /// </summary>
    private bool Step(ref Flight f)
    {
        f.Steps++;
        _stepped.Add(f.Name);
        return f.Steps >= f.EndsAfter;
    }

    [Fact]
    public void Every_flight_is_stepped_once_a_walk_and_ended_ones_leave_without_skipping_the_next()
    {
        // Two neighbours end in the same walk: if removing "a" shifted the list while the index
        // still moved on, "b" would be skipped.
        Add("a", 1);
        Add("b", 1);
        Add("c", 2);
        Add("d", 1);
        _flights.StepAll(Step);
        Assert.Equal(["a", "b", "c", "d"], _stepped);
        Assert.Equal(1, _flights.Count);
        // The step's changes are kept between walks.
        Assert.Equal(1, _flights[0].Steps);
        _flights.StepAll(Step);
        Assert.Equal(["a", "b", "c", "d", "c"], _stepped);
        Assert.Equal(0, _flights.Count);
    }

    [Fact]
    public void A_flight_added_by_a_step_is_stepped_in_the_same_walk_and_the_step_that_added_it_keeps_its_changes()
    {
        // Four flights fill the list's first storage; the fifth, added from inside a step, moves it.
        Add("a", 3);
        Add("b", 1);
        Add("c", 3);
        Add("d", 3);
        _flights.StepAll((ref Flight f) =>
        {
            if (f.Name == "a")
            {
                // The addition happens before Step touches f. If f still pointed to storage the
                // list had left behind, the count for "a" would be lost and the last assertion
                // would see 0 steps.
                Add("new", 5);
            }
            return Step(ref f);
        });
        Assert.Equal(["a", "b", "c", "d", "new"], _stepped);
        Assert.Equal(["a", "c", "d", "new"], Enumerable.Range(0, _flights.Count).Select(i => _flights[i].Name));
        Assert.All(Enumerable.Range(0, _flights.Count), i => Assert.Equal(1, _flights[i].Steps));
    }
}
