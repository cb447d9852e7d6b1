/*
 * Checks how the stall registry chooses a stall for restocking, for goods on display and for an
 * arriving visitor, and how the stall manager picks a ready one. The registry tests go through
 * Make, which builds real stalls in a test world, reserves items on them and registers them in a
 * container of its own. Queue lengths come from a lookup table, so no visitors have to walk in.
 * Choices are compared as indexes into the stall array, with -1 for none.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

public class StallContainerTests
{
    /// <summary>Hands out one start index and remembers the range it was asked for.</summary>
    private sealed class FixedStart(int start) : IRandom
    {
        /// <summary>
        /// Null until the registry draws a number, so comparing it with a range also proves that a
        /// draw took place.
        /// </summary>
        public (int Min, int Max)? Asked { get; private set; }

        public float Value => 0f;

        public float Range(float min, float max) => min;

        /// <summary>
        /// The start is returned without a check against the range, so a test has to pass an index
        /// below its stall count.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive)
        {
            Asked = (minInclusive, maxExclusive);
            return start;
        }
    }

    /// <summary>Stalls of 8 slots with <paramref name="reserved"/> reserved items each (nothing shown), registered in
    /// order in a registry drawing <paramref name="random"/>; <paramref name="queues"/> are their queue lengths.</summary>
    private static (StallContainer Registry, Stall[] Stalls) Make(int[] reserved, int[]? queues = null, IRandom? random = null)
    {
        var w = new TestWorld();
        var shop = new ItemsTestShop(w);
        var stalls = reserved.Select((_, i) => shop.AddStall(new Vector3(i * 5f, 0f, 0f), name: "Stall" + i)).ToArray();
        w.Begin();
        var container = new Container();
        // Bound before the registry, whose Bind call already returns the built instance.
        container.BindInstance(random ?? new SeededRandom(1));
        var registry = container.Bind<StallContainer>();
        var byStall = new Dictionary<Stall, int>();
        for (var i = 0; i < stalls.Length; i++)
        {
            for (var k = 0; k < reserved[i]; k++)
            {
                // A reservation is not stopped at the 8 slots: the cases with 200 items rely on
                // the count running past the row.
                stalls[i].MarkLikeFilling();
            }
            byStall[stalls[i]] = queues?[i] ?? 0;
            registry.OnStallBuy(stalls[i]);
        }
        // Replaces the queue count with the table filled above; a stall missing from the table
        // would throw.
        registry.QueueLength = s => byStall[s];
        return (registry, stalls);
    }

    private static int IndexOf(Stall[] stalls, Stall? chosen) => chosen == null ? -1 : Array.IndexOf(stalls, chosen);

    private static int[] Ints(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    [Fact]
    public void WithNoStallEveryChoiceIsNoneAndTheCountIsZero()
    {
        var (registry, _) = Make([]);
        Assert.Equal(0, registry.Count);
        Assert.Null(registry.GetRandomStallOrNull());
        Assert.Null(registry.GetStallWithMinOfItemsOrNull());
        Assert.Null(registry.GetStallWithMaxOfItemsOrNull());
    }

    /// <summary>
    /// The limit lies between 199, which is still chosen, and 200, which is not. In "4,2,2" the
    /// stalls at 1 and 2 tie and the earlier one wins.
    /// </summary>
    [Theory]
    // reserved items per stall, index chosen (-1 none)
    [InlineData("4,2,2", 1)]
    [InlineData("3,3", 0)]
    [InlineData("0,5,0", 0)]
    [InlineData("199,200", 0)]
    [InlineData("200,201", -1)]
    public void TheLeastStockedStallIsChosenFirstRegisteredOnATieNeverFromTwoHundredOn(string reserved, int expected)
    {
        var (registry, stalls) = Make(Ints(reserved));
        Assert.Equal(expected, IndexOf(stalls, registry.GetStallWithMinOfItemsOrNull()));
    }

    /// <summary>
    /// Two visitors waiting still leave a stall eligible, three rule it out: "5,1" with queues
    /// "3,0" falls through to the poorer stall 1. Empty stalls stay eligible, as "0,0" gives 0.
    /// </summary>
    [Theory]
    // reserved items per stall, queue lengths, index chosen (-1 none)
    [InlineData("5,1", "3,0", 1)]
    [InlineData("5,1", "2,0", 0)]
    [InlineData("2,2", "0,0", 0)]
    [InlineData("0,0", "0,0", 0)]
    [InlineData("4,7", "0,3", 0)]
    [InlineData("4", "3", -1)]
    public void TheBestStockedStallWithAShortQueueIsChosenFirstRegisteredOnATie(string reserved, string queues, int expected)
    {
        var (registry, stalls) = Make(Ints(reserved), Ints(queues));
        Assert.Equal(expected, IndexOf(stalls, registry.GetStallWithMaxOfItemsOrNull()));
    }

    /// <summary>
    /// A queue has room while it is shorter than the 8 slots. From start 2 with "8,3,8", stall 2 is
    /// full, the search wraps to 0, also full, and ends at 1.
    /// </summary>
    [Theory]
    // random start, queue lengths of three 8-slot stalls, index chosen (-1 none)
    [InlineData(1, "0,0,0", 1)]
    [InlineData(0, "8,3,8", 1)]
    [InlineData(2, "8,3,8", 1)]
    [InlineData(2, "7,8,8", 0)]
    [InlineData(1, "8,8,9", -1)]
    public void AVisitorsStallIsTheFirstWithRoomInItsQueueFromARandomStartOnwards(int start, string queues, int expected)
    {
        var random = new FixedStart(start);
        var (registry, stalls) = Make([0, 0, 0], Ints(queues), random);
        // Nothing is on display anywhere: room in the queue is all that counts.
        Assert.All(stalls, s => Assert.True(s.IsEmpty));
        Assert.Equal(expected, IndexOf(stalls, registry.GetRandomStallOrNull()));
        Assert.Equal((0, 3), random.Asked);
    }

    [Fact]
    public void TheRandomStartReachesEveryStall()
    {
        // With empty queues the start itself is the choice, and the default seed of 1 makes the 60
        // draws the same on every run.
        var (registry, stalls) = Make([0, 0, 0]);
        var chosen = Enumerable.Range(0, 60).Select(_ => IndexOf(stalls, registry.GetRandomStallOrNull())).ToHashSet();
        Assert.Equal([0, 1, 2], chosen.Order());
    }

    [Fact]
    public void TheSceneSharesOneRegistryUnderItsInterfaceAndItsOwnType()
    {
        var w = new TestWorld().Begin();
        Assert.Same(w.Scene.Container.Resolve<StallContainer>(), w.Scene.Container.Resolve<IStallContainer>());
    }

    [Fact]
    public void TheStallManagerPicksTheFirstStallInItsListWithGoodsOnDisplay()
    {
        var w = new TestWorld();
        var shop = new ItemsTestShop(w);
        var stalls = Enumerable.Range(0, 3).Select(i => shop.AddStall(new Vector3(i * 5f, 0f, 0f), name: "Stall" + i)).ToArray();
        // The list order 0, 2, 1 differs from the creation order, so stall 2 replacing stall 1
        // below shows that the list decides.
        var manager = TestWorld.Set(w.Add("Stalls").AddComponent<StallManager>(), "_stall", new List<Stall> { stalls[0], stalls[2], stalls[1] });
        w.Begin();
        Assert.Null(manager.GetReadyStallOrNull());
        stalls[1].Load(1);
        Assert.Same(stalls[1], manager.GetReadyStallOrNull());
        stalls[2].Load(2);
        Assert.Same(stalls[2], manager.GetReadyStallOrNull());
    }
}
