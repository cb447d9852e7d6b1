/*
 * Pins down how a ComponentList behaves when members come and go, also from inside a walk over it.
 * Named probes are added, each walk returns the names in the order visited, and a probe's OnStep
 * can change the list in mid-walk.
 */
namespace Shopkeeper.Engine.Tests;

public class ComponentListTests
{
    private sealed class Probe : Component
    {
        public Probe(string name) => Name = name;

        public string Name { get; }

        public Action? OnStep { get; set; }
    }

    private static List<string> Walk(ComponentList list)
    {
        var seen = new List<string>();
        // The name is noted before OnStep runs, so a probe that changes the list is itself already
        // recorded. The error handler rethrows, so a failing step is not lost.
        list.ForEach(c =>
        {
            var p = (Probe)c;
            seen.Add(p.Name);
            p.OnStep?.Invoke();
        }, e => throw e);
        return seen;
    }

    [Fact]
    public void MembersKeepTheirOrderThroughRemovalsAndAComponentJoinsOnce()
    {
        var list = new ComponentList();
        Probe a = new("a"), b = new("b"), c = new("c"), d = new("d");
        list.Add(a);
        list.Add(b);
        list.Add(c);
        // Adding b a second time must leave no second entry; otherwise the removal below could
        // leave one behind.
        list.Add(b);
        list.Remove(b);
        list.Add(d);
        Assert.Equal(new[] { "a", "c", "d" }, Walk(list));
        // The hole is closed by the walk; a member taken out and put back joins at the end.
        Assert.Equal(3, list.Count);
        list.Remove(a);
        list.Add(a);
        Assert.Equal(new[] { "c", "d", "a" }, Walk(list));
        // Removing a component that was never a member changes nothing.
        list.Remove(new Probe("stranger"));
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void ChangesDuringAWalkShowInTheNextWalkAndRemovalsAtOnce()
    {
        var list = new ComponentList();
        Probe a = new("a"), b = new("b"), c = new("c"), d = new("d");
        list.Add(a);
        list.Add(b);
        list.Add(c);
        a.OnStep = () =>
        {
            list.Remove(b);
            list.Add(d);
            // Clears itself so that the next walk does not repeat the changes.
            a.OnStep = null;
        };
        // b, taken out before its turn, is skipped; d, added during the walk, waits for the next one.
        Assert.Equal(new[] { "a", "c" }, Walk(list));
        Assert.Equal(3, list.Count);
        c.OnStep = () =>
        {
            list.Remove(a);
            c.OnStep = null;
        };
        // a had its turn before c removed it, so it still shows here and is gone only from the
        // following walk.
        Assert.Equal(new[] { "a", "c", "d" }, Walk(list));
        Assert.Equal(new[] { "c", "d" }, Walk(list));
        Assert.Equal(2, list.Count);
    }
}
