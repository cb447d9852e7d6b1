/*
 * Checks which listeners hear the player walk into and out of trigger volumes, and in what order.
 * Tests build a shop with Make, add objects, call Begin, and then subscribe a Journal to the
 * detector's typed channels and, where it matters, to a volume's own events. WalkTo moves the
 * player, and the journal's lines are compared as a whole, so a missing, extra or misplaced
 * contact fails the test. Other tests look at what a contact sets off: label, panel and price
 * sizes, and the upgrade spot's actions.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Props;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

public class TriggerRoutingTests
{
    /// <summary>
    /// Far from anything the tests place on the player's route, so going back here ends whatever
    /// contact there was.
    /// </summary>
    private static readonly Vector3 Away = new(-20f, 0f, 0f);

    /// <summary>
    /// One list takes the lines from every source it listens to, so their order shows which source
    /// was raised first.
    /// </summary>
    private sealed class Journal
    {
        public List<string> Lines { get; } = new();

        /// <summary>Writes each contact as the owner's object and the touched volume: "money enter Marker/Volume".</summary>
        public void Listen<T>(string name, IConected<T> channel) where T : class =>
            channel.SubscribeOnTriger(c => Lines.Add($"{name} enter {Name(c)}"), c => Lines.Add($"{name} exit {Name(c)}"));

        /// <summary>
        /// The cast goes through object because T is only known to be a class, and C# allows no
        /// direct cast from it to Component. It also lets an interface such as IMoneyCollector be
        /// the channel type, as long as the owner is a component.
        /// </summary>
        private static string Name<T>(Interaction<T> c) where T : class => $"{((Component)(object)c.Owner).SceneObject.Name}/{c.Volume.Name}";

        /// <summary>
        /// Here the event carries the object that touched the volume, so lines name the visitor,
        /// "volume enter Interaction", where channel lines name the owner and its volume.
        /// </summary>
        public void Listen(string name, StaticItemCollider volume)
        {
            volume.OnTrigerEnter.Subscribe(o => Lines.Add($"{name} enter {o.Name}"));
            volume.OnTrigerExit.Subscribe(o => Lines.Add($"{name} exit {o.Name}"));
        }

        /// <summary>
        /// Empties the journal as it reads, so a test can check the way in and the way out
        /// separately.
        /// </summary>
        public string[] Take()
        {
            var all = Lines.ToArray();
            Lines.Clear();
            return all;
        }
    }

    /// <summary>
    /// Returns before Begin, so that each test can still add and wire its objects; calling Begin is
    /// left to the test.
    /// </summary>
    private static (ItemsTestShop Shop, Journal Journal) Make()
    {
        var shop = new ItemsTestShop(new TestWorld()).WithPlayer();
        shop.Player.Position = Away;
        return (shop, new Journal());
    }

    /// <summary>
    /// With all five channels in the journal, an expected list that names one of them also proves
    /// that the other four stayed silent.
    /// </summary>
    private static void ListenToChannels(ItemsTestShop shop, Journal journal)
    {
        journal.Listen("pickup", shop.Detector.Connection<Storage>());
        journal.Listen("throw", shop.Detector.Connection<Stall>());
        journal.Listen("immediately", shop.Detector.Connection<IMoneyCollector>());
        journal.Listen("money", shop.Detector.Connection<BuyingComponent>());
        journal.Listen("upgrade", shop.Detector.Connection<UpgradePlace>());
    }

    [Fact]
    public void AStorageTellsItsOwnVolumeWithTheChargerFirstThenThePickUpChannel()
    {
        var (shop, journal) = Make();
        var storage = shop.AddStorage(new Vector3(5f, 0f, 0f));
        shop.World.Begin();
        journal.Listen("volume", shop.VolumeOf(storage).GetComponent<StaticItemCollider>()!);
        ListenToChannels(shop, journal);

        shop.WalkTo(new Vector3(5f, 0f, 0f));
        // The volume and the channel are separate sources, so this order is the order in which
        // they are raised, and it is the same on the way out.
        Assert.Equal(["volume enter Interaction", "pickup enter Storage/Volume"], journal.Take());
        shop.WalkTo(Away);
        Assert.Equal(["volume exit Interaction", "pickup exit Storage/Volume"], journal.Take());
    }

    [Fact]
    public void AStallRoutesToTheThrowChannelOnlyAndTheFirstMatchingKindWins()
    {
        var (shop, journal) = Make();
        shop.AddStall(new Vector3(5f, 0f, 0f));
        // A stall that also holds a storage counts as a storage.
        var both = shop.AddStall(new Vector3(0f, 0f, 5f), name: "Both");
        // The storage shares the stall's volume, so a single contact fits both kinds. The fields
        // it needs are set before Begin starts it.
        var storage = both.SceneObject.AddComponent<Storage>();
        TestWorld.Set(storage, "_staticItemCollider", shop.VolumeOf(both).GetComponent<StaticItemCollider>());
        TestWorld.Set(storage, "_interactActionParticle", both.SceneObject.AddComponent<ParticleSystem>());
        TestWorld.Set(storage, "_interactionParticle", shop.World.Add("Glow", parent: both.SceneObject).AddComponent<ParticleSystem>());
        shop.World.Begin();
        ListenToChannels(shop, journal);

        shop.WalkTo(new Vector3(5f, 0f, 0f));
        shop.WalkTo(Away);
        shop.WalkTo(new Vector3(0f, 0f, 5f));
        // The "Both" object gives a pickup line and no throw line: the search for a kind stops at
        // Storage and never gets to Stall.
        Assert.Equal(["throw enter Stall/Volume", "throw exit Stall/Volume", "pickup enter Both/Volume"], journal.Take());
    }

    [Fact]
    public void SolidCollidersUnmarkedVolumesAndUnknownOwnersAreIgnored()
    {
        var (shop, journal) = Make();
        var w = shop.World;
        // Five objects, each failing in its own way: Wall is solid and unmarked, Fog is a trigger
        // without a StaticItemCollider, SolidMarked has a real stall as owner but is no trigger,
        // Stranger's owner is of no known kind, and Orphan has no owner.
        w.Add("Wall", new Vector3(5f, 0f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(2f) });
        w.Add("Fog", new Vector3(0f, 0f, 5f)).AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
        var solidMarked = w.Add("SolidMarked", new Vector3(-5f, 0f, 0f));
        solidMarked.AddComponent(new BoxCollider { Size = new Vector3(2f) });
        // The owning stall stands at x = 40, off the player's route, so its own volume cannot add
        // a throw line.
        TestWorld.Set(solidMarked.AddComponent<StaticItemCollider>(), "_mainParentItem", shop.AddStall(new Vector3(40f, 0f, 0f)).SceneObject);
        var stranger = w.Add("Stranger", new Vector3(0f, 0f, -5f));
        stranger.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
        var strangerVolume = stranger.AddComponent<StaticItemCollider>();
        TestWorld.Set(strangerVolume, "_mainParentItem", w.Add("Bench"));
        // A marked volume whose owner the level left out.
        var orphan = w.Add("Orphan", new Vector3(5f, 0f, 5f));
        orphan.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
        orphan.AddComponent<StaticItemCollider>();
        w.Begin();
        ListenToChannels(shop, journal);
        // Listening to the volume itself shows that an unknown owner silences more than the
        // channels: the volume's own events are not raised either.
        journal.Listen("stranger", strangerVolume);

        // The spots are at least 5 units apart and the boxes reach 1 unit from their centre, so
        // each visit meets one case alone.
        foreach (var at in new[] { new Vector3(5f, 0f, 0f), new Vector3(0f, 0f, 5f), new Vector3(-5f, 0f, 0f), new Vector3(0f, 0f, -5f), new Vector3(5f, 0f, 5f) })
        {
            shop.WalkTo(at);
            shop.WalkTo(Away);
        }
        Assert.Empty(journal.Take());
        // An empty journal could also come from a handler that threw, so the fault count has to be
        // zero too, above all for the orphan's missing owner.
        Assert.Equal(0, w.Scene.FaultCount);
    }

    [Fact]
    public void LeavingRaisesTheExitForASubscriberThatMissedTheEnterAndAnEmptyChannelSwallowsContacts()
    {
        var (shop, journal) = Make();
        shop.AddStall(new Vector3(5f, 0f, 0f));
        var w = shop.World;
        // Nobody throws in this world: the throw channel has no subscriber when the player walks in.
        shop.Throw.Enabled = false;
        w.Begin();
        shop.WalkTo(new Vector3(5f, 0f, 0f));
        // Subscribing while the player is already inside does not replay the enter, so the exit is
        // the first and only line.
        journal.Listen("throw", shop.Detector.Connection<Stall>());
        shop.WalkTo(Away);
        Assert.Equal(["throw exit Stall/Volume"], journal.Take());
        Assert.Equal(0, w.Scene.FaultCount);
    }

    [Fact]
    public void TwoOverlappingVolumesOfOneKindEachEnterAndExit()
    {
        var (shop, journal) = Make();
        shop.AddStall(new Vector3(5f, 0f, 0f), name: "A");
        shop.AddStall(new Vector3(5.5f, 0f, 0f), name: "B");
        shop.World.Begin();
        var owners = new List<string>();
        shop.Detector.Connection<Stall>().SubscribeOnTriger(c => owners.Add("enter " + c.Owner.SceneObject.Name), c => owners.Add("exit " + c.Owner.SceneObject.Name));
        // At 5.2 the player is within 0.3 of both stalls' centres and so touches both volumes.
        // Each contact is reported for itself, with A, which was added first, ahead of B both
        // ways.
        shop.WalkTo(new Vector3(5.2f, 0f, 0f));
        shop.WalkTo(Away);
        Assert.Equal(["enter A", "enter B", "exit A", "exit B"], owners);
    }

    [Fact]
    public void TheInfoTriggerPopsAStallsLabelInAndOut()
    {
        var (shop, _) = Make();
        var stall = shop.AddStall(new Vector3(5f, 0f, 0f));
        shop.World.Begin();
        var label = stall.SceneObject.FindChild("Label")!;
        shop.WalkTo(new Vector3(5f, 0f, 0f));
        // Long enough for the pop to finish, so the exact full size can be compared; the same wait
        // after leaving brings the label down to exactly zero.
        shop.World.Seconds(0.26f);
        Assert.Equal(Vector3.One, label.LocalScale);
        shop.WalkTo(Away);
        shop.World.Seconds(0.26f);
        Assert.Equal(Vector3.Zero, label.LocalScale);
    }
    /// <summary>A price marker with its highlight: a panel, a price text and a 2×2×2 volume.</summary>
    private static (BuyingComponent Point, SceneObject Panel, SceneObject Text) AddMarker(TestWorld w, Vector3 at, SceneObject? parent = null)
    {
        var marker = w.Add("Marker", at, parent);
        var point = marker.AddComponent<BuyingComponent>();
        var text = w.Add("Price", parent: marker);
        // Fields are set by name on the component, so renaming one of them in the game code means
        // changing the string here too.
        TestWorld.Set(point, "_priceUI", text.AddComponent<WorldText>());
        TestWorld.Set(point, "_priceToBuy", 100);
        var panel = w.Add("Panel", parent: marker);
        var volume = MoneyTestDesk.AddVolume(w, marker);
        var highlight = marker.AddComponent<VisualInteractionWithBuyComponent>();
        TestWorld.Set(highlight, "_text", text);
        TestWorld.Set(highlight, "_bottomPanel", panel);
        // The highlight listens to the same volume that routes the marker to the money channel, so
        // one step onto the marker drives both.
        TestWorld.Set(highlight, "_staticItemCollider", volume.GetComponent<StaticItemCollider>());
        // The panel's size when nobody stands on the marker and when someone does; the test of the
        // growing panel expects exactly 1 and 1.25.
        TestWorld.Set(highlight, "_bottomSizeMin", 1f);
        TestWorld.Set(highlight, "_bottomSizeMax", 1.25f);
        return (point, panel, text);
    }

    [Fact]
    public void MoneyHoldersPassThemselvesWithTheirVolumeBothWaysAndMarkersTellTheirHighlightFirstThenTheMoneyChannel()
    {
        var (shop, journal) = Make();
        var w = shop.World;
        MoneyTestDesk.AddLaidOutPile(w, new Vector3(5f, 0f, 0f), coins: 2);
        var (point, _, _) = AddMarker(w, new Vector3(0f, 0f, 5f));
        w.Begin();
        ListenToChannels(shop, journal);
        journal.Listen("highlight", point.SceneObject.FindChild("Volume")!.GetComponent<StaticItemCollider>()!);

        shop.WalkTo(new Vector3(5f, 0f, 0f));
        shop.WalkTo(Away);
        shop.WalkTo(new Vector3(0f, 0f, 5f));
        shop.WalkTo(Away);

        // The pile gives only "immediately" lines and the marker only "money" lines. At the marker
        // the highlight comes before the channel, on leaving as well as on entering.
        Assert.Equal([
            "immediately enter Pile/Volume", "immediately exit Pile/Volume",
            "highlight enter Interaction", "money enter Marker/Volume", "highlight exit Interaction", "money exit Marker/Volume",
        ], journal.Take());
    }

    [Fact]
    public void AStallWithItsMarkerOnItsOwnObjectRoutesToTheThrowChannelOnly()
    {
        var (shop, journal) = Make();
        var stall = shop.AddStall(new Vector3(5f, 0f, 0f));
        // Stall and BuyingComponent now sit on one owner and both have a channel. Stall is looked
        // for first, so no money line may appear; with the Storage case above, the order is
        // Storage, Stall, BuyingComponent.
        var point = stall.SceneObject.AddComponent<BuyingComponent>();
        TestWorld.Set(point, "_priceUI", stall.SceneObject.AddComponent<WorldText>());
        TestWorld.Set(point, "_priceToBuy", 20);
        shop.World.Begin();
        ListenToChannels(shop, journal);

        shop.WalkTo(new Vector3(5f, 0f, 0f));
        Assert.Equal(["throw enter Stall/Volume"], journal.Take());
    }

    [Fact]
    public void AMarkersPanelGrowsAndItsPriceComesForwardWhileThePlayerStandsOnIt()
    {
        var (shop, _) = Make();
        var (_, panel, text) = AddMarker(shop.World, new Vector3(5f, 0f, 0f));
        shop.World.Begin();

        shop.WalkTo(new Vector3(5f, 0f, 0f));
        shop.World.Seconds(0.32f);
        Assert.Equal(new Vector3(1.25f), panel.LocalScale);
        // The price sizes, 0.9 with the player there and 0.6 without, are not among the fields
        // AddMarker sets, unlike the panel's.
        Assert.Equal(new Vector3(0.9f), text.LocalScale);
        shop.WalkTo(Away);
        shop.World.Seconds(0.32f);
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.Equal(new Vector3(0.6f), text.LocalScale);
    }

    [Fact]
    public void TheUpgradeSpotHearsThePlayerThroughItsOwnVolumeAndRunsItsActionsOnEachStepOn()
    {
        var (shop, journal) = Make();
        var w = shop.World;
        var at = new Vector3(5f, 0f, 0f);
        var spot = w.Add("UpgradeSpot", at);
        spot.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
        var volume = spot.AddComponent<StaticItemCollider>();
        // The spot is its own owner and carries its own volume, which is why the journal line
        // below reads UpgradeSpot/UpgradeSpot.
        TestWorld.Set(volume, "_mainParentItem", spot);
        var place = spot.AddComponent<UpgradePlace>();
        TestWorld.Set(place, "_staticItemCollider", volume);
        var arrow = w.Add("Arrow", parent: spot);
        TestWorld.Set(place, "_arrowUpgrade", arrow);
        var opened = 0;
        // Counts how often the spot's actions run; the listener is added before Begin, so no step
        // onto the spot is missed.
        place.Ontrigger.AddListener(() => opened++);
        // A walker that is not the player crosses the spot: it has no trigger routing, so nothing happens.
        var walker = w.Add("Walker", Away);
        walker.AddComponent(new SphereCollider { Radius = 0.4f, IsTrigger = true });
        w.Begin();
        ListenToChannels(shop, journal);

        // The walker is moved by setting its position, so a frame has to pass before the contact
        // can be noticed. It stays on the spot afterwards and must not add to the count later
        // either.
        walker.Position = at;
        w.Step(0.02f);
        Assert.Equal(0, opened);
        shop.WalkTo(at);
        Assert.Equal(1, opened);
        Assert.Equal(["upgrade enter UpgradeSpot/UpgradeSpot"], journal.Take());
        // Time for the arrow over the spot to shrink away completely after the player has stepped
        // on.
        w.Seconds(0.22f);
        Assert.Equal(Vector3.Zero, arrow.LocalScale);
        // Leaving and coming back runs the actions again, so they belong to each enter and not
        // just to the first.
        shop.WalkTo(Away);
        shop.WalkTo(at);
        Assert.Equal(2, opened);
        // Switched off, the spot no longer listens to its volume.
        place.Enabled = false;
        shop.WalkTo(Away);
        shop.WalkTo(at);
        Assert.Equal(2, opened);
    }

    [Fact]
    public void AListenerThatLeftItsChannelHearsNothingMore()
    {
        var (shop, journal) = Make();
        shop.AddStall(new Vector3(5f, 0f, 0f));
        shop.World.Begin();
        var heard = new List<string>();
        // The handlers are kept in variables because unsubscribing needs the same delegates that
        // were subscribed; lambdas written out a second time would be different ones and would not
        // match.
        Action<Interaction<Stall>> enter = _ => heard.Add("enter");
        Action<Interaction<Stall>> exit = _ => heard.Add("exit");
        var channel = shop.Detector.Connection<Stall>();
        channel.SubscribeOnTriger(enter, exit);
        channel.UnsubscribeOnTriger(enter, exit);

        shop.WalkTo(new Vector3(5f, 0f, 0f));
        shop.WalkTo(Away);
        Assert.Empty(heard);
    }
}
