/*
 * Checks the list that calls one frame step on its components, in the order they joined, while
 * members come and go. Removing a member leaves a hole: Count includes holes and Live does not,
 * and the difference shows when the list closes them. Probes write their names to the shared _seen
 * list as they are called, so a walk reads as a string of names. Their OnStep hooks change the
 * list or throw in the middle of a walk.
 */
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Tests;

public class ComponentListTests
{
    private sealed class Probe : Component
    {
        private readonly List<string> _seen;

        public Probe(string name, List<string> seen)
        {
            Name = name;
            _seen = seen;
            // No scene starts these probes, so they are marked as started by hand.
            Started = true;
        }

        public string Name { get; }

        public Action? OnStep { get; set; }

        protected internal override void Update()
        {
            // Noted before the hook runs, so a probe that throws or changes the list is still seen
            // to have had its turn.
            _seen.Add(Name);
            OnStep?.Invoke();
        }

        /// <summary>
        /// The mark tells a late step from an update in the same _seen list.
        /// </summary>
        protected internal override void LateUpdate() => _seen.Add(Name + "!");
    }

    private readonly List<string> _seen = new();

    /// <summary>
    /// Clears what earlier walks left and returns a copy, since the next walk clears _seen again. A
    /// fault in a probe is thrown on, so it fails the test.
    /// </summary>
    private List<string> Walk(ComponentList list)
    {
        _seen.Clear();
        list.Walk(e => throw e);
        return _seen.ToList();
    }

    private Probe[] Probes(string names) => names.Select(n => new Probe(n.ToString(), _seen)).ToArray();

    [Fact]
    public void MembersKeepTheirOrderThroughRemovalsAndAComponentJoinsOnce()
    {
        var list = new ComponentList(FrameStep.Update);
        var (a, b, c, d) = Probes("abcd") switch { var p => (p[0], p[1], p[2], p[3]) };
        list.Add(a);
        list.Add(b);
        list.Add(c);
        // Adding b again must not give it a second place: the single Remove below takes it out
        // altogether.
        list.Add(b);
        list.Remove(b);
        list.Add(d);
        Assert.Equal(new[] { "a", "c", "d" }, Walk(list));
        // A hole of four places is past the share: the walk closed it. A member taken out and put back joins at the end.
        Assert.Equal(3, list.Count);
        list.Remove(a);
        list.Add(a);
        Assert.Equal(new[] { "c", "d", "a" }, Walk(list));
        // Removing a component that never joined leaves the members as they were.
        list.Remove(new Probe("stranger", _seen));
        Assert.Equal(3, list.Live);
    }

    [Fact]
    public void ChangesDuringAWalkShowInTheNextWalkAndRemovalsAtOnce()
    {
        var list = new ComponentList(FrameStep.Update);
        var (a, b, c, d) = Probes("abcd") switch { var p => (p[0], p[1], p[2], p[3]) };
        list.Add(a);
        list.Add(b);
        list.Add(c);
        // The hook clears itself, so the change happens in the first walk only.
        a.OnStep = () =>
        {
            list.Remove(b);
            list.Add(d);
            a.OnStep = null;
        };
        // b, taken out before its turn, is skipped; d, added during the walk, waits for the next one.
        Assert.Equal(new[] { "a", "c" }, Walk(list));
        // Live is already right after the walk: a, c and the newcomer d, without b.
        Assert.Equal(3, list.Live);
        c.OnStep = () =>
        {
            list.Remove(a);
            c.OnStep = null;
        };
        // a had its turn before c took it out, so it still shows here and is gone from the next
        // walk.
        Assert.Equal(new[] { "a", "c", "d" }, Walk(list));
        Assert.Equal(new[] { "c", "d" }, Walk(list));
        Assert.Equal(2, list.Live);
    }

    [Fact]
    public void HolesAreClosedOnlyOnceTheyAreAQuarterOfTheListAndTheOrderHoldsThroughIt()
    {
        var list = new ComponentList(FrameStep.Update);
        var probes = Probes("abcdefghijkl");
        foreach (var p in probes)
        {
            list.Add(p);
        }
        // Takes out b and f. 2 / 12 is below a quarter, while the third removal below makes 3 /
        // 12, exactly a quarter, which is enough.
        list.Remove(probes[1]);
        list.Remove(probes[5]);
        Assert.Equal("acdeghijkl", string.Concat(Walk(list)));
        // Two holes in twelve: left open.
        Assert.Equal(12, list.Count);
        Assert.Equal(10, list.Live);
        list.Remove(probes[0]);
        Assert.Equal("cdeghijkl", string.Concat(Walk(list)));
        // Three in twelve: closed.
        Assert.Equal(9, list.Count);
        list.Add(probes[0]);
        list.Remove(probes[11]);
        list.Remove(probes[2]);
        Assert.Equal("deghijka", string.Concat(Walk(list)));
        // Nine places plus a, which rejoined at the end, make ten. The two holes left by l and c
        // are a fifth of that, so they stay open.
        Assert.Equal(10, list.Count);
        // The places kept through a closing are each member's own: the right one is taken out.
        list.Remove(probes[3]);
        Assert.Equal("eghijka", string.Concat(Walk(list)));
        // Taking out d makes three holes in ten, so they are closed and seven places remain.
        Assert.Equal(7, list.Count);
        list.Remove(probes[0]);
        list.Remove(probes[6]);
        Assert.Equal("ehijk", string.Concat(Walk(list)));
    }

    [Fact]
    public void AFullListClosesItsHolesBeforeGrowingAndEachStepListKeepsItsOwnPlaces()
    {
        var updates = new ComponentList(FrameStep.Update);
        var late = new ComponentList(FrameStep.LateUpdate);
        var probes = Probes("abcdefghijklmnop");
        foreach (var p in probes)
        {
            updates.Add(p);
            late.Add(p);
        }
        // One hole in sixteen is far below a quarter, so only the need for room can close it.
        updates.Remove(probes[0]);
        // The seventeenth joins in the first one's place after the hole closes, not past a grown array.
        updates.Add(new Probe("q", _seen));
        Assert.Equal(16, updates.Count);
        // A component in both lists has a place in each: a was taken out of updates only and still
        // gets its late step, while d loses only its late one.
        late.Remove(probes[3]);
        Assert.Equal("bcdefghijklmnopq", string.Concat(Walk(updates)));
        _seen.Clear();
        late.Walk(e => throw e);
        Assert.Equal("a!b!c!e!f!g!h!i!j!k!l!m!n!o!p!", string.Concat(_seen));
    }

    [Fact]
    public void AComponentThatThrowsIsReportedAndTheWalkGoesOnWithTheNext()
    {
        var list = new ComponentList(FrameStep.Update);
        var probes = Probes("abc");
        foreach (var p in probes)
        {
            list.Add(p);
        }
        probes[0].OnStep = () => throw new InvalidOperationException("a broke");
        probes[1].OnStep = () => throw new InvalidOperationException("b broke");
        var faults = new List<string>();
        _seen.Clear();
        // The callback collects faults and does not rethrow, so the walk can go on to c.
        list.Walk(e => faults.Add(e.Message));
        Assert.Equal(new[] { "a", "b", "c" }, _seen);
        Assert.Equal(new[] { "a broke", "b broke" }, faults);
    }

    private sealed class FixedProbe(string name, List<string> seen) : Component
    {
        public Action? OnStep { get; set; }

        /// <summary>
        /// Lets the object initializer below set Started.
        /// </summary>
        public bool Begun
        {
            set => Started = value;
        }

        protected internal override void FixedUpdate()
        {
            seen.Add(name);
            OnStep?.Invoke();
        }
    }

    [Fact]
    public void AFixedStepWalkLeavesWhatJoinedDuringItForTheNextAndClosesTheHolesItMadeAtItsEnd()
    {
        var list = new ComponentList(FrameStep.FixedUpdate);
        var probes = "abcdefgh".Select(n => new FixedProbe(n.ToString(), _seen) { Begun = true }).ToArray();
        foreach (var p in probes.Take(7))
        {
            // The eighth probe, h, is held back to join in the middle of the walk.
            list.Add(p);
        }
        probes[0].OnStep = () =>
        {
            // Taken out during the walk: three holes in eight once the newcomer joins, past the share.
            list.Remove(probes[1]);
            list.Remove(probes[2]);
            list.Remove(probes[3]);
            list.Add(probes[7]);
            probes[0].OnStep = null;
        };
        _seen.Clear();
        list.Walk(e => throw e);
        // b, c and d went before their turns and h came too late for this walk.
        Assert.Equal("aefg", string.Concat(_seen));
        // Closed at the walk's end, not left for the next one.
        Assert.Equal(5, list.Count);
        _seen.Clear();
        list.Walk(e => throw e);
        Assert.Equal("aefgh", string.Concat(_seen));
    }
}
