/*
 * Builds a shop in which visitors can go through a whole visit: queue at a stall, take an item,
 * queue at the cash box, pay and leave. The constructor places the stall, the desk and their
 * queues, then makes the visitor template and hands it to the manager that runs the flow. Private
 * fields are set by name, so a renamed field must be renamed here too. The world is not started
 * here; the test begins it once its scene is complete, then watches the visitors, the queues and
 * the coins through the properties.
 */
using System.Numerics;
using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Bodies;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>A small shop for visitor tests, built in code: an exit point in the south, a stall in the north with
/// its queue running south, a cash box in the east with its queue running south, the visitor flow and one
/// visitor template (one body, a patience of 10 s).</summary>
internal sealed class VisitorShop
{
    public static readonly Vector3 ExitAt = new(0f, 0f, -10f);
    public static readonly Vector3 StallAt = new(0f, 0f, 6f);
    public static readonly Vector3 CashBoxAt = new(6f, 0f, 0f);

    /// <summary>
    /// The defaults suit an ordinary visit; a test changes only the number it is about, such as a
    /// short patience.
    /// </summary>
    public VisitorShop(TestWorld world, int stallSlots = 8, float patience = 10f, float timeToPickUp = 1f, string animationName = "")
    {
        World = world;
        Shop = new ItemsTestShop(world);
        Exit = world.Add("Exit", ExitAt);
        Stall = Shop.AddStall(StallAt, slots: stallSlots);
        TestWorld.Set(Stall, "_timeToPickUp", timeToPickUp);
        TestWorld.Set(Stall, "_animationName", animationName);
        StallQueue = AddQueue(Stall.SceneObject);
        var desk = world.Add("CashBox", CashBoxAt);
        CashBox = desk.AddComponent<CashBox>();
        CashQueue = AddQueue(desk);
        // Must follow the CashBox assignment, since AddPile also fills in the cash box's own
        // fields through that property.
        Pile = AddPile(desk, places: 12);
        // The visitor is finished, with its fields and tasks set, before it becomes the template
        // the manager is given below.
        Template = world.AsTemplate(BuildVisitor(world, patience));
        var flow = world.Add("Visitors");
        Manager = flow.AddComponent<VisitorManager>();
        TestWorld.Set(Manager, "cashBox", desk);
        TestWorld.Set(Manager, "_exitPosition", Exit);
        TestWorld.Set(Manager, "_visitorInstance", Template);
        // The world's root must already carry a MonoScene; this joins it to the manager made here
        // in place of one from a level.
        TestWorld.Set(world.Root.GetComponent<MonoScene>()!, "_visitorManager", Manager);
    }

    public TestWorld World { get; }
    public ItemsTestShop Shop { get; }
    public SceneObject Exit { get; }
    public Stall Stall { get; }
    public VisitorQueue StallQueue { get; }
    public CashBox CashBox { get; }
    public VisitorQueue CashQueue { get; }
    public MoneySpot Pile { get; }

    /// <summary>Coins lying on the desk's pile.</summary>
    public int CoinsOnPile => Pile.SceneObject.Children.Sum(p => p.ChildCount);
    public SceneObject Template { get; }
    public VisitorManager Manager { get; }

    /// <summary>
    /// Builds a new list on each read, so a list kept from earlier does not show later arrivals or
    /// departures. The cast throws if the creator ever holds a character that is not a Visitor.
    /// </summary>
    public IReadOnlyList<Visitor> Visitors =>
        Manager.VisitorCreator.GetCharacterList().Select(c => (Visitor)c).ToList();

    /// <summary>
    /// Resolved from the container at each read, so the stall container must be bound by the time a
    /// test asks.
    /// </summary>
    public IStallContainer Registry => World.Scene.Container.Resolve<IStallContainer>();

    /// <summary>A queue on <paramref name="owner"/> running south, away from a counter that faces south.</summary>
    private VisitorQueue AddQueue(SceneObject owner)
    {
        var queue = owner.AddComponent<VisitorQueue>();
        var direction = World.Add("QueueDirection", parent: owner);
        // A half turn about the vertical axis points forward (+Z) to south (-Z). The rotation is
        // local, so it holds only while the owner itself is not turned.
        direction.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        TestWorld.Set(queue, "_queueDirection", direction);
        return queue;
    }

    /// <summary>A grid pile of <paramref name="places"/> places beside the desk, and the desk's other parts.</summary>
    private MoneySpot AddPile(SceneObject desk, int places)
    {
        var pileObject = World.Add("Pile", new Vector3(0f, 1f, 1f), desk);
        for (var i = 0; i < places; i++)
        {
            // Four places to a row, 0.3 apart. The whole-number division picks the row: place 6
            // gets x = 2 * 0.3 = 0.6 and z = 1 * 0.3 = 0.3, and 12 places make three rows.
            // CoinsOnPile counts the children of these places, so the pile object should hold
            // nothing but places.
            World.Add("Place" + i, new Vector3(i % 4 * 0.3f, 0f, i / 4 * 0.3f), pileObject);
        }
        var pile = pileObject.AddComponent<MoneySpot>();
        TestWorld.Set(pile, "_moneyPool", World.MoneyPool);
        var cashier = World.Add("Cashier", parent: desk);
        // The desk starts with its cashier switched off.
        cashier.SetActive(false);
        TestWorld.Set(CashBox, "_casierAnimator", cashier.AddComponent<Animator>());
        TestWorld.Set(CashBox, "_moneySpot", pile);
        TestWorld.Set(CashBox, "_casier", cashier);
        TestWorld.Set(CashBox, "_moneyPool", World.MoneyPool);
        // PlayOnEnable is off so that the burst does not play merely because the scene starts.
        TestWorld.Set(CashBox, "_interactActionParticle", World.Add("Burst", parent: desk).AddComponent(new ParticleSystem { PlayOnEnable = false }));
        TestWorld.Set(CashBox, "_interactionParticle", World.Add("Glow", parent: desk).AddComponent<ParticleSystem>());
        TestWorld.Set(CashBox, "_tutorialArrow", World.Add("Arrow", parent: desk));
        return pile;
    }

    /// <summary>
    /// Puts the visitor together from loose objects instead of adding them to the world, so the
    /// caller can make the whole tree a template. Objects and components come first and the field
    /// wiring last, because the components refer to one another and have to exist by then.
    /// </summary>
    private static SceneObject BuildVisitor(TestWorld world, float patience)
    {
        var v = new SceneObject("Visitor");
        v.AddComponent(new NavAgent { Speed = 4f });
        v.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        v.AddComponent<VisitorTriggerDetector>();
        var body = new SceneObject("Body");
        // With keepWorld false a child keeps its local offset under the new parent, so the holder
        // below sits 1 up and 0.4 forward of the visitor wherever it stands.
        body.SetParent(v, keepWorld: false);
        var animator = body.AddComponent<Animator>();
        var rig = body.AddComponent<HandRig>();
        var hand = new SceneObject("Hand");
        hand.SetParent(body, keepWorld: false);
        var holder = new SceneObject("StackHolder") { LocalPosition = new Vector3(0f, 1f, 0.4f) };
        holder.SetParent(v, keepWorld: false);
        new SceneObject("Anchor").SetParent(holder, keepWorld: false);
        // Zero scale keeps the bubble out of sight until something enlarges it.
        var bubble = new SceneObject("Bubble") { LocalPosition = new Vector3(0f, 2.2f, 0f), LocalScale = Vector3.Zero };
        bubble.SetParent(v, keepWorld: false);
        var picture = bubble.AddComponent<WorldImage>();

        var stack = holder.AddComponent<ItemStack>();
        var pickup = holder.AddComponent<VisitorTransmitterPickUp>();
        var emoji = v.AddComponent<Emoji>();
        var timer = v.AddComponent<WaitingTimer>();
        var selector = v.AddComponent<VisitorCharacterSelector>();
        var pay = v.AddComponent<AIMoneyTransmitterThrow>();
        var visitor = v.AddComponent<Visitor>();
        var pace = v.AddComponent<AgentAnimator>();
        TestWorld.Set(pace, "_agent", v.GetComponent<NavAgent>());
        TestWorld.Set(pace, "_selector", selector);
        TestWorld.Set(pay, "_flySpeed", 2f);
        TestWorld.Set(pay, "_moneyFlyPosition", holder);
        TestWorld.Set(visitor, "_itemThrowTransmitter", pay);
        TestWorld.Set(stack, "_rigSpeed", 4f);
        TestWorld.Set(stack, "_visitorCharacterSelector", selector);
        TestWorld.Set(pickup, "_character", v);
        TestWorld.Set(pickup, "_flySpeed", 2f);
        TestWorld.Set(emoji, "_emojiCanvas", bubble);
        TestWorld.Set(emoji, "_emojiImage", picture);
        TestWorld.Set(timer, "_emoji", emoji);
        TestWorld.Set(timer, "_maxTime", patience);
        // The animator, rig and hand lists describe the same bodies and must stay equally long and
        // in the same order. Here each has one entry, so the only body to select is the first.
        TestWorld.Set(selector, "_charactersAnimator", new List<Animator> { animator });
        TestWorld.Set(selector, "_charactersRig", new List<HandRig> { rig });
        TestWorld.Set(selector, "_handSocket", new List<SceneObject> { hand });
        TestWorld.Set(visitor, "_visitorCharacterSelector", selector);
        TestWorld.Set(visitor, "_emoji", emoji);
        TestWorld.Set(visitor, "_waitingTimer", timer);
        TestWorld.Set(visitor, "_itemStack", stack);
        TestWorld.Set(visitor, "_itemPickupTransmitter", pickup);
        // The order is the visit itself: wait at the stall, get the item, wait at the cash box,
        // buy, then walk to the exit. Each task pairs a state with the role of the place where it
        // happens, so a step moved or left out changes the path that visitors in these tests
        // follow.
        TestWorld.Set(visitor, "_tasks", new List<CharacterTask>
        {
            TestWorld.Task(StatesEnum.QueueWaiting, TaskRoles.Stall), TestWorld.Task(StatesEnum.GetItem, TaskRoles.Stall),
            TestWorld.Task(StatesEnum.QueueWaiting, TaskRoles.CashBox), TestWorld.Task(StatesEnum.BuyItem, TaskRoles.CashBox),
            TestWorld.Task(StatesEnum.Moving, TaskRoles.Exit),
        });
        return v;
    }
}
