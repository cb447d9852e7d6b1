/*
 * Checks when trigger contacts begin, last and end, who is told, and in which order. Probes on
 * zones, walkers and their hands write each call into one shared journal, so order across objects
 * can be seen as well as content. `Zone` and `Walker` build the two usual sides, and `StepOnce`
 * advances one fixed step and returns what was written since the last call. Tests change the scene
 * between steps and compare the next step's calls with an exact list. Disabling a probe silences
 * its object without touching its colliders.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Engine.Timing;

namespace Shopkeeper.Engine.Tests;

/// <summary>Writes "Owner enter Other" for every trigger call it receives into a shared journal.</summary>
internal sealed class ContactProbe : Component
{
    /// <summary>
    /// Replaced by the test class with its own list; the default gives a lone probe somewhere to
    /// write.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    private void Note(string call, Collider other) => Journal.Add($"{SceneObject.Name} {call} {other.SceneObject.Name}");

    protected internal override void OnTriggerEnter(Collider other) => Note("enter", other);
    protected internal override void OnTriggerStay(Collider other) => Note("stay", other);
    protected internal override void OnTriggerExit(Collider other) => Note("exit", other);
}

public sealed class PhysicsTriggerTests
{
    /// <summary>
    /// A frame of exactly this length runs one physics step, so each `StepOnce` result belongs to a
    /// single step.
    /// </summary>
    private const float Step = GameClock.FixedStep;

    private readonly List<string> _journal = new();
    private readonly Scene _scene = CoreTestKit.NewScene();

    /// <summary>A 2×2×2 trigger box at the origin, turned by <paramref name="yaw"/> degrees.</summary>
    private SceneObject Zone(string name, float yaw = 0f)
    {
        // The half size is 1, so an unturned zone spans -1 to 1 on each axis. It has no body and
        // counts as static until a test gives it one.
        var zone = Probed(name, null);
        zone.EulerAngles = new Vector3(0f, yaw, 0f);
        zone.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
        return zone;
    }

    /// <summary>A walker carrying its collider on a child, "Hands", as carried things are.</summary>
    private (SceneObject Walker, SceneObject Hands) Walker(Collider hands, Vector3 at)
    {
        // The body sits on the parent and the collider on the child. Both carry probes, so one
        // contact is reported to the collider's object and to the body's.
        var walker = Probed("Walker", null);
        walker.AddComponent<KinematicBody>();
        walker.Position = at;
        var child = Probed("Hands", walker);
        child.AddComponent(hands);
        return (walker, child);
    }

    private SceneObject Probed(string name, SceneObject? parent)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new ContactProbe { Journal = _journal });
        if (parent == null)
        {
            _scene.Add(obj);
        }
        else
        {
            obj.SetParent(parent, keepWorld: false);
        }
        return obj;
    }

    /// <summary>
    /// Empties the journal after copying it, so a call left over from an earlier step cannot pass
    /// for a new one. Setup steps whose calls do not matter drop the result.
    /// </summary>
    private string[] StepOnce()
    {
        _scene.Frame(Step);
        var calls = _journal.ToArray();
        _journal.Clear();
        return calls;
    }

    [Fact]
    public void A_walker_enters_stays_and_exits_across_fixed_steps_and_its_body_hears_too()
    {
        Zone("Zone");
        var (walker, _) = Walker(new SphereCollider { Radius = 0.5f }, new Vector3(-3f, 0f, 0f));
        _scene.Begin();

        // 0 ──outside── 1 inside: enter ── 2 inside: stay ── 3 outside: exit ── 4 outside
        Assert.Empty(StepOnce());
        walker.Position = Vector3.Zero;
        Assert.Equal(["Zone enter Hands", "Hands enter Zone", "Walker enter Zone"], StepOnce());
        Assert.Equal(["Zone stay Hands", "Hands stay Zone", "Walker stay Zone"], StepOnce());
        walker.Position = new Vector3(3f, 0f, 0f);
        Assert.Equal(["Zone exit Hands", "Hands exit Zone", "Walker exit Zone"], StepOnce());
        Assert.Empty(StepOnce());
    }

    [Fact]
    public void A_step_passes_over_what_did_not_move_yet_finds_the_contact_when_a_walker_comes_to_it()
    {
        var zone = Zone("Zone");
        zone.Position = new Vector3(0f, 0f, 0.25f);
        var (walker, _) = Walker(new SphereCollider { Radius = 0.5f }, new Vector3(-3f, 0f, 0f));
        _scene.Begin();
        StepOnce();
        // `Measured` is a running count, so the test compares differences from this point rather
        // than absolute values.
        var measured = _scene.Physics.Measured;

        StepOnce();
        StepOnce();
        Assert.Equal(measured, _scene.Physics.Measured);

        walker.Position = Vector3.Zero;
        Assert.Equal(["Zone enter Hands", "Hands enter Zone", "Walker enter Zone"], StepOnce());
        // Only the walker's collider was measured again; the zone kept its shape and its cells.
        Assert.Equal(measured + 1, _scene.Physics.Measured);
        Assert.Equal(["Zone stay Hands", "Hands stay Zone", "Walker stay Zone"], StepOnce());

        zone.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(["Zone exit Hands", "Hands exit Zone", "Walker exit Zone"], StepOnce());
        // One more than before, for the zone alone. The stay step in between must have added
        // nothing, or this count would be higher.
        Assert.Equal(measured + 2, _scene.Physics.Measured);
    }

    [Fact]
    public void A_zone_that_grows_where_it_stands_reaches_a_walker_it_did_not_reach_before()
    {
        var zone = Zone("Zone");
        // The sphere's near edge is at 2.2 - 0.5 = 1.7, beyond the zone's face at 1. Growing the
        // box to 4 moves the face to 2 with no change of position, so a size change alone must
        // cause a new measurement.
        Walker(new SphereCollider { Radius = 0.5f }, new Vector3(2.2f, 0f, 0f));
        _scene.Begin();
        Assert.Empty(StepOnce());

        zone.GetComponent<BoxCollider>()!.Size = new Vector3(4f, 2f, 4f);

        Assert.Equal(["Zone enter Hands", "Hands enter Zone", "Walker enter Zone"], StepOnce());
    }

    [Fact]
    public void Contacts_made_in_one_step_come_in_registration_order()
    {
        // Added to the scene first but inactive at Begin, so it registers only when switched on,
        // after First. The expected order would be reversed if contacts followed the order of
        // adding.
        Zone("Second").SetActive(false);
        Zone("First");
        var (_, hands) = Walker(new SphereCollider(), Vector3.Zero);
        _scene.Begin();
        _scene.Find("/Second")!.SetActive(true);
        // Silences the walker's side, leaving one line per zone to compare.
        hands.GetComponent<ContactProbe>()!.Enabled = false;
        _scene.Find("/Walker")!.GetComponent<ContactProbe>()!.Enabled = false;

        Assert.Equal(["First enter Hands", "Second enter Hands"], StepOnce());
    }

    [Fact]
    public void A_zone_carried_by_its_parent_or_moved_under_a_walker_is_measured_where_it_is_now()
    {
        var holder = new SceneObject("Holder");
        _scene.Add(holder);
        var zone = Probed("Zone", holder);
        zone.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
        var (walker, hands) = Walker(new SphereCollider { Radius = 0.5f }, new Vector3(6f, 0f, 0f));
        hands.GetComponent<ContactProbe>()!.Enabled = false;
        walker.GetComponent<ContactProbe>()!.Enabled = false;
        _scene.Begin();
        Assert.Empty(StepOnce());

        // The holder has no collider of its own; the move reaches the zone under it.
        holder.Position = new Vector3(6f, 0f, 0f);
        Assert.Equal(["Zone enter Hands"], StepOnce());

        // Hung under a cart with no collider either, the zone goes where the cart takes it.
        var cart = new SceneObject("Cart");
        _scene.Add(cart);
        holder.SetParent(cart);
        // Reparenting keeps the world position, so the zone still touches the hands. This step's
        // calls are not under test and are dropped.
        StepOnce();
        cart.Position = new Vector3(-20f, 0f, 0f);
        Assert.Equal(["Zone exit Hands"], StepOnce());
        cart.Position = Vector3.Zero;
        Assert.Equal(["Zone enter Hands"], StepOnce());

        // Taken up by the walker, the zone is part of its body: no contact with its own hands, and it walks along.
        zone.SetParent(walker);
        Assert.Equal(["Zone exit Hands"], StepOnce());
        var other = Zone("Other");
        other.GetComponent<ContactProbe>()!.Enabled = false;
        // The zone was taken up at x = 6, where the walker stood, so it has no offset and arrives
        // at the origin with it. It now moves with a body, which lets it meet another trigger.
        walker.Position = new Vector3(0f, 0f, 0f);
        Assert.Equal(["Zone enter Other"], StepOnce());
    }

    [Fact]
    public void A_zone_that_becomes_a_body_meets_zones_and_bodies_come_in_the_order_they_joined_again()
    {
        var zone = Zone("Zone");
        var still = Zone("Still");
        var (first, firstHands) = Walker(new SphereCollider { Radius = 0.5f }, new Vector3(6f, 0f, 0f));
        first.Name = "First";
        firstHands.Name = "FirstHands";
        // The order of this array gives the indices used below: 0 is the zone and 3 the walker's
        // hands.
        var probes = new[] { zone, still, first, firstHands }.Select(o => o.GetComponent<ContactProbe>()!).ToArray();
        _scene.Begin();
        Assert.Empty(StepOnce());

        // A trigger on a body meets a still trigger: the zone starts to move as a body of its own.
        zone.AddComponent<KinematicBody>();
        // Two calls rather than three, because here the collider and the body are on the same
        // object, which is told once.
        Assert.Equal(["Zone enter Still", "Still enter Zone"], StepOnce());

        // Switched off and on, the walker joins again after the zone, and its contact comes after the zone's.
        first.SetActive(false);
        StepOnce();
        // Silencing the zone and the hands keeps the list short while leaving a line from each of
        // the three pairs: Zone with Still, Zone with FirstHands, and Still with FirstHands, which
        // gives the last two lines.
        probes[0].Enabled = false;
        probes[3].Enabled = false;
        first.SetActive(true);
        first.Position = Vector3.Zero;
        Assert.Equal(["Still stay Zone", "First enter Zone", "Still enter FirstHands", "First enter Still"], StepOnce());
    }

    /// <summary>
    /// The side whose collider leaves hears nothing, even when its object stays active, as with the
    /// disabled hands collider. Deactivating the walker takes its child hands along.
    /// </summary>
    [Theory]
    [InlineData("zone deactivated", new[] { "Hands exit Zone", "Walker exit Zone" })]
    [InlineData("zone destroyed", new[] { "Hands exit Zone", "Walker exit Zone" })]
    [InlineData("walker deactivated", new[] { "Zone exit Hands" })]
    [InlineData("hands collider disabled", new[] { "Zone exit Hands" })]
    public void A_side_that_leaves_ends_the_contact_for_the_side_that_stays(string leave, string[] expected)
    {
        var zone = Zone("Zone");
        var (walker, hands) = Walker(new SphereCollider(), Vector3.Zero);
        _scene.Begin();
        StepOnce();

        switch (leave)
        {
            case "zone deactivated": zone.SetActive(false); break;
            case "zone destroyed": _scene.Destroy(zone); break;
            case "walker deactivated": walker.SetActive(false); break;
            default: hands.GetComponent<SphereCollider>()!.Enabled = false; break;
        }

        // Leaving reports nothing at once; the exit comes with the next step. After that the pair
        // must be forgotten, so a further step is silent and no contact is counted.
        Assert.Empty(_journal);
        Assert.Equal(expected, StepOnce());
        Assert.Empty(StepOnce());
        Assert.Equal(0, _scene.Physics.ContactCount);
    }

    /// <summary>
    /// All shapes sit at the origin and overlap, so the outcome rests on the kinds alone: at least
    /// one trigger, at least one moving body, and not both on the same body.
    /// </summary>
    [Theory]
    [InlineData("static trigger", "static trigger", false)]
    [InlineData("static solid", "moving solid", false)]
    [InlineData("static trigger", "moving solid", true)]
    [InlineData("static solid", "moving trigger", true)]
    [InlineData("moving trigger", "moving trigger", true)]
    [InlineData("moving trigger", "same-body solid", false)]
    public void Contacts_need_a_trigger_and_a_moving_body(string first, string second, bool expected)
    {
        var a = Make(first, null);
        Make(second, first.StartsWith("moving") ? a : null);
        _scene.Begin();

        Assert.Equal(expected, StepOnce().Length > 0);

        // Reads the kind by its first and last words. `owner` is used only for "same-body", which
        // hangs the object under the first one so that both belong to one body; for other kinds it
        // is ignored.
        SceneObject Make(string kind, SceneObject? owner)
        {
            var obj = Probed(kind, kind.StartsWith("same-body") ? owner : null);
            obj.AddComponent(new SphereCollider { IsTrigger = kind.EndsWith("trigger") });
            if (kind.StartsWith("moving"))
            {
                obj.AddComponent<KinematicBody>();
            }
            return obj;
        }
    }

    /// <summary>
    /// The zone's corner is at (1, 1), so a sphere at (1.2, 1.2) is 0.28 away, within 0.3. Turned
    /// by 45 degrees, the zone has a face 1 from the centre on that diagonal, while the sphere is
    /// 1.70 out: a gap of 0.70. On the x axis the turned corner reaches 1.41, past 1.35. In the
    /// last row the nearest corner (0.95, 0.95) lies 1.34 out, still beyond the face.
    /// </summary>
    [Theory]
    [InlineData("sphere", 1.2f, 0f, 1.2f, 0f, true)] // just over the corner
    [InlineData("sphere", 1.2f, 0f, 1.2f, 45f, false)] // the turned box pulls its corner away
    [InlineData("sphere", 1.35f, 0f, 0f, 45f, true)] // ...and points another one this way
    [InlineData("sphere", 0f, 1.5f, 0f, 0f, false)] // above the box
    [InlineData("large sphere", 1.5f, 0f, 0f, 0f, true)] // radius doubled by the walker's scale
    [InlineData("capsule", 0f, 1.5f, 0f, 0f, true)] // tall enough to reach down into it
    [InlineData("box", 1.25f, 0f, 0f, 0f, true)]
    [InlineData("box", 1.25f, 0f, 1.25f, 45f, false)] // box corner short of the turned box's face
    public void Shapes_overlap_on_the_ground_and_in_height(string shape, float x, float y, float z, float yaw, bool expected)
    {
        Zone("Zone", yaw);
        Collider hands = shape switch
        {
            "capsule" => new CapsuleCollider { Radius = 0.3f, Height = 2f },
            "box" => new BoxCollider { Size = new Vector3(0.6f) },
            _ => new SphereCollider { Radius = 0.3f },
        };
        var (walker, _) = Walker(hands, new Vector3(x, y, z));
        if (shape == "large sphere")
        {
            // The scale is set on the walker, not on the hands, so the collider must use its
            // inherited world scale: 0.3 becomes 0.6, enough to cross the 0.5 gap.
            walker.LocalScale = new Vector3(2f);
        }
        _scene.Begin();

        Assert.Equal(expected, StepOnce().Length > 0);
    }
}
