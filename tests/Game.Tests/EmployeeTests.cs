/*
 * Runs hired helpers in a small simulated shop and checks what they carry, where they go and when.
 * A test usually stocks stalls through StaffShop.Register, buys upgrades and hires from the
 * EmployeeManager, then steps the world and follows a helper's TaskIndex: 0 walks to the storage,
 * 1 loads, 2 looks for a stall and walks there, 3 throws. After 3 the list starts again with empty
 * hands, or goes back to 2 while boxes are left. Loops that wait for a task stop after a fixed
 * number of steps, so a stuck helper fails an assertion instead of hanging the run.
 */
using System.Numerics;
using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>Helpers on the staff, in a small shop: hiring and their levels, the loop from the storage to the
/// least-stocked stall, stalls that fill before they arrive, leftovers and waiting, and the cashier.</summary>
public class EmployeeTests
{
    private static readonly Vector3 StorageAt = new(-6f, 0f, 0f);
    private static readonly Vector3 SecondStallAt = new(-6f, 0f, 8f);

    /// <summary>
    /// A visitor shop with a storage, a second stall and a staff manager added. No stall is
    /// registered at first, so a test decides through Register which stalls the helpers know and
    /// how full they are.
    /// </summary>
    private sealed class StaffShop
    {
        /// <param name="kinds">Jam in the storage and on the first stall, cheese in a second storage and on the
        /// second stall; the helper loads at the roles of a shop of several kinds.</param>
        /// <param name="loadToRoom">Helpers load no more than the room of the stall they go for.</param>
        public StaffShop(float speedUp = 0.5f, bool kinds = false, bool loadToRoom = false)
        {
            World = new TestWorld();
            Visitors = new VisitorShop(World);
            Storage = Visitors.Shop.AddStorage(StorageAt);
            // The place to stand while loading, 1.5 units in front of the storage. Only helpers of
            // the shop of one kind are sent to this object directly; with several kinds the point
            // is found by role.
            var point = World.Add("StoragePoint", StorageAt + new Vector3(0f, 0f, -1.5f));
            SecondStall = Visitors.Shop.AddStall(SecondStallAt, name: "Stall2");
            if (kinds)
            {
                CheeseStorage = Visitors.Shop.AddStorage(new Vector3(-6f, 0f, 5f), "Cheese");
                TestWorld.Set(CheeseStorage, "_kind", "cheese");
                TestWorld.Set(Storage, "_kind", "jam");
                TestWorld.Set(FirstStall, "_kind", "jam");
                TestWorld.Set(SecondStall, "_kind", "cheese");
            }
            // Hires are made from this template, so the tasks and speeds set in BuildEmployee hold
            // for every helper of the shop.
            var template = World.AsTemplate(BuildEmployee(point, Storage.SceneObject, kinds, loadToRoom));
            var staff = World.Add("Staff");
            Manager = staff.AddComponent<EmployeeManager>();
            TestWorld.Set(Manager, "_emploeeInstance", template);
            TestWorld.Set(Manager, "_cashBox", Visitors.CashBox);
            TestWorld.Set(Manager, "_exitPoint", Visitors.Exit);
            TestWorld.Set(Manager, "_speedUpEncreasing", speedUp);
            // Begun last, when the objects stand in the scene and their fields are set, so that
            // nothing starts with a kind, template or cash box still missing.
            World.Begin();
        }

        public TestWorld World { get; }
        public VisitorShop Visitors { get; }
        public Storage Storage { get; }
        public Storage? CheeseStorage { get; }
        public Stall FirstStall => Visitors.Stall;
        public Stall SecondStall { get; }
        public EmployeeManager Manager { get; }
        public IStallContainer Registry => Visitors.Registry;

        /// <summary>
        /// Helpers are numbered in the order they were hired, and one still waiting for a stall to
        /// open is counted too.
        /// </summary>
        public Emploee Employee(int i) => (Emploee)Manager.Employees[i];

        /// <summary>Registers <paramref name="stall"/> with <paramref name="items"/> of its 8 items, without the
        /// opening that would bring visitors.</summary>
        public void Register(Stall stall, int items)
        {
            // Loaded before it is registered, because registering can set a waiting helper off,
            // which should find the items already there.
            stall.Load(items);
            Registry.OnStallBuy(stall);
        }
    }

    /// <summary>
    /// Builds a helper by hand: the agent on the root, the animator on a Body child, and the stack
    /// with its pickup and throw on a StackHolder. Tests look up both children by name, and the
    /// fields are set by names in strings that the compiler doesn't check, so a rename elsewhere
    /// has to be repeated here.
    /// </summary>
    private static SceneObject BuildEmployee(SceneObject storagePoint, SceneObject storage, bool kinds = false, bool loadToRoom = false)
    {
        var e = new SceneObject("Employee");
        var agent = e.AddComponent<NavAgent>();
        var body = new SceneObject("Body");
        body.SetParent(e, keepWorld: false);
        body.AddComponent<Animator>();
        var animator = body.AddComponent<EmploeeAnimator>();
        TestWorld.Set(animator, "_navMeshAgent", agent);
        var holder = new SceneObject("StackHolder") { LocalPosition = new Vector3(0f, 1f, 0.4f) };
        holder.SetParent(e, keepWorld: false);
        new SceneObject("Anchor").SetParent(holder, keepWorld: false);
        var stack = holder.AddComponent<ItemStack>();
        var pickup = holder.AddComponent<ItemPickupTransmitter>();
        var toss = holder.AddComponent<AiTransmitterThrow>();
        var employee = e.AddComponent<Emploee>();
        TestWorld.Set(stack, "_rigSpeed", 4f);
        TestWorld.Set(pickup, "_character", e);
        TestWorld.Set(pickup, "_flySpeed", 3f);
        TestWorld.Set(toss, "_flySpeed", 3f);
        TestWorld.Set(employee, "_itemStack", stack);
        TestWorld.Set(employee, "_itemPickupTransmitter", pickup);
        TestWorld.Set(employee, "_itemThrowTransmitter", toss);
        TestWorld.Set(employee, "_loadToRoom", loadToRoom);
        // The order of this list gives the TaskIndex values 0 to 3 that the tests wait for, so
        // inserting a task shifts them all. With several kinds the storage and its point are
        // roles, since the right source depends on the kind fetched; with one kind they are fixed
        // objects.
        TestWorld.Set(employee, "_tasks", kinds
            ? new List<CharacterTask>
            {
                TestWorld.Task(StatesEnum.Moving, TaskRoles.StoragePoint), TestWorld.Task(StatesEnum.GetFromStorageState, TaskRoles.Storage),
                TestWorld.Task(StatesEnum.LookingForNotFilledStall), TestWorld.Task(StatesEnum.ThrowItem, TaskRoles.Stall),
            }
            : new List<CharacterTask>
            {
                TestWorld.Task(StatesEnum.Moving, target: storagePoint), TestWorld.Task(StatesEnum.GetFromStorageState, target: storage),
                TestWorld.Task(StatesEnum.LookingForNotFilledStall), TestWorld.Task(StatesEnum.ThrowItem, TaskRoles.Stall),
            });
        return e;
    }

    /// <summary>
    /// Each SpeedUp adds the step of 0.5, so the speed goes 1.5, 2, 2.5, and each MoreBox adds one
    /// box to a load of one. The second helper is hired after both speed upgrades and must match
    /// the first, which was there before them.
    /// </summary>
    [Fact]
    public void SpeedAndLoadFollowTheLevelsHiresBeforeAndAfterUpgradesAlike()
    {
        var s = new StaffShop(speedUp: 0.5f);
        s.Register(s.FirstStall, 0);
        s.Manager.MoreBox();
        s.Manager.CarryBuy();
        Assert.Equal(1.5f, s.Employee(0).Agent.Speed);
        Assert.Equal(2, s.Employee(0).CarryCount);

        s.Manager.SpeedUp();
        Assert.Equal(2f, s.Employee(0).Agent.Speed);
        s.Manager.SpeedUp();
        s.Manager.CarryBuy();
        Assert.Equal(2.5f, s.Employee(0).Agent.Speed);
        Assert.Equal(2.5f, s.Employee(1).Agent.Speed);
        Assert.Equal(2, s.Employee(1).CarryCount);
        s.Manager.MoreBox();
        Assert.Equal(3, s.Employee(0).CarryCount);
        Assert.Equal(3, s.Employee(1).CarryCount);
    }

    [Fact]
    public void AHelperLoopsFromTheStorageToTheStallAndBackByItself()
    {
        var s = new StaffShop(speedUp: 2f);
        s.Register(s.FirstStall, 0);
        s.Manager.CarryBuy();
        var helper = s.Employee(0);
        Assert.True(helper.SceneObject.ActiveSelf);
        Assert.Equal(VisitorShop.ExitAt, helper.SceneObject.Position);

        s.World.Seconds(60f);

        // Several trips of one box each; every one landed on a slot and came back to the pool.
        Assert.InRange(s.FirstStall.ItemCount, 3, 8);
        // The stall's count is compared with the item objects actually showing, so that the number
        // and what the player sees can't drift apart.
        Assert.Equal(s.FirstStall.ItemCount, s.FirstStall.SceneObject.FindChild("Items")!.Children.Count(c => c.ActiveSelf));
        var boxes = s.World.Scene.AllObjects().Count(o => o.Name == "Box" && !o.IsTemplate);
        // InteractionCount covers the boxes held and those still flying to the helper. Every other
        // box must be free in the pool, so one not given back after landing on a slot would leave
        // the two sides unequal.
        Assert.Equal(boxes - helper.ItemStack.InteractionCount, s.World.BoxPool.FreeCount);
        Assert.Empty(s.World.Log.Errors);
    }

    /// <summary>
    /// A stall holds 8 items, so the last row has both full: the state still picks the first one
    /// instead of ending up with no stall.
    /// </summary>
    [Theory]
    // items on the first and the second stall (the first registered first), the stall chosen
    [InlineData(2, 2, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(1, 3, 0)]
    [InlineData(8, 8, 0)]
    public void TheLeastStockedStallIsChosenTheFirstRegisteredOnATie(int first, int second, int chosen)
    {
        var s = new StaffShop();
        s.Register(s.FirstStall, first);
        s.Register(s.SecondStall, second);
        s.Manager.CarryBuy();
        var helper = s.Employee(0);
        var finished = 0;
        // The state is made and entered by hand, apart from the helper's own task list, so the
        // choice can be read at once without any walking.
        var looking = new LookingForNotFilledStallState(helper, helper.Agent, s.Registry, () => finished++);

        looking.Enter(null);

        var expected = chosen == 0 ? s.FirstStall : s.SecondStall;
        Assert.Same(expected, looking.InterestingStall);
        // One unit out in front of it, along the line its visitors queue in (or its own facing without a queue).
        var forward = chosen == 0 ? new Vector3(0f, 0f, -1f) : new Vector3(0f, 0f, 1f);
        Assert.True(Vector3.Distance(expected.SceneObject.Position + forward, looking.DestinationPosition) < 1e-4f, $"{looking.DestinationPosition}");
        // Choosing a stall doesn't finish the task; the helper is still at the exit and has to
        // walk there first.
        Assert.Equal(0, finished);
    }

    /// <summary>
    /// In the first row jam stands at 8 and cheese at 2, so the helper must go to the cheese
    /// storage and supply the second stall. In the second row jam is at 1 and cheese at 6, and it
    /// must do the reverse.
    /// </summary>
    [Theory]
    // jam on the first stall, cheese on the second; the stall stocked, the kind the helper fetched
    [InlineData(8, 2, 1, "cheese")]
    [InlineData(1, 6, 0, "jam")]
    public void InAShopOfKindsAHelperFetchesTheKindItsNeediestStallTakesFromTheSourceThatHasIt(int jam, int cheese, int stocked, string kind)
    {
        var s = new StaffShop(speedUp: 1f, kinds: true);
        s.Register(s.FirstStall, jam);
        s.Register(s.SecondStall, cheese);
        s.Manager.CarryBuy();
        var helper = s.Employee(0);
        // Task 2 begins once the load is taken, so from here on the kind in the stack and the
        // storage behind the role are settled. The limit is 3000 steps of 0.02 s, a minute of shop
        // time.
        for (var i = 0; i < 3000 && helper.TaskIndex != 2; i++)
        {
            s.World.Step(0.02f);
        }
        Assert.Equal(kind, helper.ItemStack.Kind);
        var source = kind == "jam" ? s.Storage : s.CheeseStorage!;
        Assert.Same(source.SceneObject, helper.RoleTarget(TaskRoles.Storage));
        var stall = stocked == 0 ? s.FirstStall : s.SecondStall;
        var before = stall.ItemCount;
        var other = stocked == 0 ? s.SecondStall : s.FirstStall;
        var otherBefore = other.ItemCount;
        s.World.Seconds(20f);
        Assert.True(stall.ItemCount > before, $"{stall.SceneObject.Name} holds {stall.ItemCount}");
        // Nothing of the wrong kind reached the other stall (visitors may take from it meanwhile).
        Assert.True(other.ItemCount <= otherBefore || other.Kind == helper.ItemStack.Kind);
        Assert.Empty(s.World.Log.Errors);
    }

    /// <summary>
    /// The jam stall has room for 8 - 5 = 3. Loading to the room, one helper takes those 3 and the
    /// other none, because the room is already spoken for. Otherwise both take their full 6, of
    /// which only 3 can ever fit.
    /// </summary>
    [Theory]
    // loading to the room or not; the most each of two helpers of load 6 takes for a jam stall holding 5 of 8 (the
    // cheese stall full)
    [InlineData(true, 3, 0)]
    [InlineData(false, 6, 6)]
    public void HelpersThatLoadToTheRoomTakeNoMoreThanTheStallHasRoomForAndNeverTwiceForTheSameRoom(bool loadToRoom, int first, int second)
    {
        var s = new StaffShop(speedUp: 1f, kinds: true, loadToRoom: loadToRoom);
        s.Register(s.FirstStall, 5);
        s.Register(s.SecondStall, 8);
        // A helper starts with a load of one box, so five upgrades make it 6.
        for (var i = 0; i < 5; i++)
        {
            s.Manager.MoreBox();
        }
        s.Manager.CarryBuy();
        s.Manager.CarryBuy();
        // The highest count each helper reached during the 20 s is kept, since the stacks may be
        // empty again at the end. InteractionCount rises as soon as a box is promised, so a claim
        // shows before the box has landed.
        var most = new int[2];
        for (var i = 0; i < 50 * 20; i++)
        {
            s.World.Step(0.02f);
            for (var h = 0; h < 2; h++)
            {
                most[h] = Math.Max(most[h], s.Employee(h).ItemStack.InteractionCount);
            }
        }
        // Sorted, because it doesn't matter which of the two helpers gets to the storage first.
        Assert.Equal([first, second], most.OrderDescending());
        Assert.Equal(8, s.FirstStall.ItemCount);
        if (loadToRoom)
        {
            // Nothing left over in any hands beside the full stalls.
            Assert.All(new[] { s.Employee(0), s.Employee(1) }, h => Assert.True(h.ItemStack.IsEmpty));
        }
        Assert.Empty(s.World.Log.Errors);
    }

    /// <summary>
    /// With 0 against 3 items the helper sets off for the first stall. Once that one is full it
    /// must choose again on the way, or it would stand there with its box while the second stall
    /// still has room.
    /// </summary>
    [Fact]
    public void AStallFilledWhileTheHelperWalksSendsItToTheNextLeastStocked()
    {
        var s = new StaffShop(speedUp: 1f);
        s.Register(s.FirstStall, 0);
        s.Register(s.SecondStall, 3);
        s.Manager.CarryBuy();
        var helper = s.Employee(0);
        // Until its load is taken and it sets off for the stalls.
        for (var i = 0; i < 3000 && helper.TaskIndex != 2; i++)
        {
            s.World.Step(0.02f);
        }
        Assert.Equal(2, helper.TaskIndex);
        var looking = (LookingForNotFilledStallState)helper.CurrentState!;
        Assert.Same(s.FirstStall, looking.InterestingStall);

        // The player fills the first stall before the helper gets there.
        s.FirstStall.Load(8);
        s.World.Seconds(25f);

        Assert.Equal(8, s.FirstStall.ItemCount);
        Assert.True(s.SecondStall.ItemCount > 3, $"the second stall holds {s.SecondStall.ItemCount}");
        Assert.Empty(s.World.Log.Errors);
    }

    /// <summary>
    /// Two upgrades make a load of three. The boxes leave at 0.5, 1.0 and 1.5 s, and the task ends
    /// one second after the last, at 2.5 s.
    /// </summary>
    [Fact]
    public void ALoadOfThreeLeavesTheStorageEveryHalfSecondAndTheTaskEndsASecondAfterTheLast()
    {
        var s = new StaffShop(speedUp: 2f);
        s.Register(s.FirstStall, 0);
        s.Manager.MoreBox();
        s.Manager.MoreBox();
        s.Manager.CarryBuy();
        var helper = s.Employee(0);
        for (var i = 0; i < 5000 && helper.TaskIndex != 1; i++)
        {
            s.World.Step(0.02f);
        }
        Assert.Equal(1, helper.TaskIndex);
        var left = new List<float>();
        var ended = -1f;
        // The count at the moment loading starts; each later change marks a box leaving the
        // storage, not its landing in the hands.
        var promised = helper.ItemStack.InteractionCount;
        for (var frame = 1; frame <= 150 && ended < 0f; frame++)
        {
            s.World.Step(0.02f);
            if (helper.ItemStack.InteractionCount != promised)
            {
                promised = helper.ItemStack.InteractionCount;
                left.Add(frame * 0.02f);
            }
            if (helper.TaskIndex != 1)
            {
                ended = frame * 0.02f;
            }
        }
        Assert.Equal(3, left.Count);
        // The tolerance of 0.021 allows for one step of 0.02 s and a little rounding.
        Assert.Equal(0.5f, left[0], 0.021f);
        Assert.Equal(1.0f, left[1], 0.021f);
        Assert.Equal(1.5f, left[2], 0.021f);
        Assert.Equal(2.5f, ended, 0.021f);
    }

    [Fact]
    public void AtTheStallAHelperThrowsItsLoadOneBoxAtATimeNotAllAtOnce()
    {
        var s = new StaffShop(speedUp: 2f);
        s.Register(s.FirstStall, 0);
        s.Manager.MoreBox();
        s.Manager.MoreBox();
        s.Manager.CarryBuy();
        var helper = s.Employee(0);
        // Being at the stall isn't enough: the timing starts only when all three boxes also lie in
        // the stack, as a box still in the air couldn't be thrown.
        for (var i = 0; i < 5000 && !(helper.TaskIndex == 3 && helper.ItemStack.CountInStack == 3); i++)
        {
            s.World.Step(0.02f);
        }
        Assert.Equal(3, helper.ItemStack.CountInStack);
        var thrown = new List<float>();
        var held = 3;
        for (var frame = 1; frame <= 100 && held > 0; frame++)
        {
            s.World.Step(0.02f);
            // Adds one entry for each box that left in this step. Boxes thrown all at once would
            // give equal times and fail the checks below.
            for (; held > helper.ItemStack.CountInStack; held--)
            {
                thrown.Add(frame * 0.02f);
            }
        }
        // 0 ──0.5 first── 1.0 second── 1.5 third
        Assert.Equal(3, thrown.Count);
        Assert.Equal(0.5f, thrown[0], 0.021f);
        Assert.Equal(1.0f, thrown[1], 0.021f);
        Assert.Equal(1.5f, thrown[2], 0.021f);
    }

    /// <summary>
    /// The stall holds 6 of 8, so two boxes of a load of three fit and one is left. The helper must
    /// keep it and stay at task 2, not return to the storage with its hands still full.
    /// </summary>
    [Fact]
    public void BoxesLeftOverWaitInTheHandsBesideAFullStallUntilAnItemIsTaken()
    {
        var s = new StaffShop(speedUp: 2f);
        s.Register(s.FirstStall, 6);
        s.Manager.MoreBox();
        s.Manager.MoreBox();
        s.Manager.CarryBuy();
        var helper = s.Employee(0);
        for (var i = 0; i < 5000 && helper.TaskIndex != 3; i++)
        {
            s.World.Step(0.02f);
        }
        Assert.Equal(3, helper.ItemStack.CountInStack);
        // Two throws at 0.5 s and 1.0 s, the task ends at 1.6 s: back to looking with the third box.
        s.World.Seconds(1.5f);
        Assert.Equal(3, helper.TaskIndex);
        s.World.Seconds(0.2f);
        Assert.Equal(8, s.FirstStall.ItemCount);
        Assert.Equal(1, helper.ItemStack.CountInStack);
        Assert.Equal(2, helper.TaskIndex);
        s.World.Seconds(5f);
        Assert.Equal(2, helper.TaskIndex);
        Assert.Equal(1, helper.ItemStack.CountInStack);

        // A visitor takes one: the last box goes on, the empty hands start the list again.
        s.FirstStall.DisableNextItem();
        s.World.Seconds(2f);
        Assert.Equal(8, s.FirstStall.ItemCount);
        Assert.True(helper.ItemStack.IsEmpty);
        // With empty hands it starts over: it is either still walking to the storage or already
        // loading there.
        Assert.InRange(helper.TaskIndex, 0, 1);
    }

    /// <summary>
    /// A waiting hire is hidden and has no task yet, shown by the index -1. Registering a stall is
    /// enough to bring it out and start it at task 0, without another call to the manager.
    /// </summary>
    [Fact]
    public void AHireWithNoStallOpenWaitsOutOfSightAndStartsWhenOneOpens()
    {
        var s = new StaffShop(speedUp: 2f);
        s.Manager.CarryBuy();
        s.World.Seconds(1f);
        var helper = s.Employee(0);
        Assert.False(helper.SceneObject.ActiveSelf);
        Assert.Equal(1, s.Manager.WaitingCount);
        Assert.Equal(-1, helper.TaskIndex);

        s.Register(s.FirstStall, 0);
        s.World.Seconds(0.1f);
        Assert.True(helper.SceneObject.ActiveSelf);
        Assert.Equal(0, s.Manager.WaitingCount);
        Assert.Equal(0, helper.TaskIndex);
        s.World.Seconds(30f);
        Assert.True(s.FirstStall.ItemCount > 0);
    }

    [Fact]
    public void TheWalkBlendIsHalfWhileTheHelperMovesAndNothingWhileItStands()
    {
        var s = new StaffShop(speedUp: 2f);
        s.Register(s.FirstStall, 0);
        s.Manager.CarryBuy();
        var helper = s.Employee(0);
        var animator = helper.SceneObject.FindChild("Body")!.GetComponent<Animator>()!;
        s.World.Seconds(0.5f);
        Assert.Equal(0.5f, animator.GetFloat("Blend"));
        for (var i = 0; i < 3000 && helper.TaskIndex != 1; i++)
        {
            s.World.Step(0.02f);
        }
        // It walks the last of the way to the storage point, then stands while its box flies in.
        s.World.Seconds(1f);
        // A single box leaves after 0.5 s and the task ends a second later, at 1.5 s, so after 1 s
        // the helper is still loading and its blend shows standing.
        Assert.Equal(1, helper.TaskIndex);
        Assert.Equal(0f, animator.GetFloat("Blend"));
    }

    /// <summary>
    /// The object has no Stall on it. The state reports this to the log while it is being entered,
    /// without throwing an exception, so no step of the world is needed.
    /// </summary>
    [Fact]
    public void AThrowAtSomethingThatIsNoStallIsRefusedWithTheGameLine()
    {
        var s = new StaffShop();
        s.Register(s.FirstStall, 0);
        s.Manager.CarryBuy();
        var helper = s.Employee(0);
        var throwing = new ThrowItemState(helper.ItemStack, helper.SceneObject.FindChild("StackHolder")!.GetComponent<AiTransmitterThrow>()!,
            s.World.Scene.Clock, () => { }, 0.5f, 0.6f);
        throwing.Enter(s.World.Add("NotAStall"));
        Assert.Contains("Wrong Item Getter!", s.World.Log.Errors);
    }

    /// <summary>
    /// Task 3 of a visitor is waiting at the till. Three seconds without anyone serving must change
    /// nothing and leave no coins, which shows that the later payment comes from the cashier alone.
    /// </summary>
    [Fact]
    public void ACashierHiredWhileAVisitorWaitsLetsItPayWithoutThePlayer()
    {
        var s = new StaffShop();
        s.Visitors.Stall.Open();
        var visitor = s.Visitors.Visitors[0];
        // Until the first visitor stands at the till with its item, waiting for someone to serve.
        for (var i = 0; i < 5000 && visitor.TaskIndex != 3; i++)
        {
            s.World.Step(0.02f);
        }
        Assert.Equal(3, visitor.TaskIndex);
        s.World.Seconds(3f);
        Assert.Equal(3, visitor.TaskIndex);
        Assert.Equal(0, s.Visitors.CoinsOnPile);

        s.Manager.CasierBuy();
        s.World.Seconds(3f);

        Assert.True(s.Visitors.CashBox.IsCasierBought);
        // The first visitor's two coins (and those of any visitor behind it).
        Assert.True(s.Visitors.CoinsOnPile >= 2, $"{s.Visitors.CoinsOnPile} coins");
        // A visitor pays with two coins, so an odd number would mean a payment only half made.
        Assert.Equal(0, s.Visitors.CoinsOnPile % 2);
        Assert.NotEqual(3, visitor.TaskIndex);
    }
}
