/*
 * Checks when a scene calls its components' steps and in what order, by comparing whole journals
 * of those calls. Add hangs a journal-writing Recorder on a new object, the test drives the scene
 * through Begin, Frame, flag changes, moves or Destroy, and Take hands back what was written since
 * the last Take. Because the journal is shared by the recorders of one test, a single array proves
 * order across objects as well as within one. Steps caused by setup stay in the journal until a
 * Take discards them, so a test calls Take just before the action it measures.
 */
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Tests;

public sealed class SceneLifecycleTests
{
    /// <summary>
    /// Entries read "tag.step", such as "a.awake". The recorders write into this one list, so the
    /// order of entries is the order of calls between objects too.
    /// </summary>
    private readonly List<string> _journal = new();
    private readonly Scene _scene = CoreTestKit.NewScene();

    /// <summary>
    /// Sets the active flag before the object joins the scene or its parent, so an object asked to
    /// be inactive is never active inside the scene. Without a parent it becomes a scene root; with
    /// one it is reached through that parent. The caller gets the recorder and finds the object
    /// through its SceneObject.
    /// </summary>
    private Recorder Add(string tag, bool active = true, SceneObject? parent = null)
    {
        var obj = new SceneObject(tag);
        var r = new Recorder { Journal = _journal, Tag = tag };
        obj.AddComponent(r);
        obj.SetActive(active);
        if (parent == null)
        {
            _scene.Add(obj);
        }
        else
        {
            obj.SetParent(parent);
        }
        return r;
    }

    private string[] Take()
    {
        // Copied before the clear, as the caller would otherwise be left holding an emptied list.
        var steps = _journal.ToArray();
        _journal.Clear();
        return steps;
    }

    [Fact]
    public void Begin_runs_every_creation_step_then_every_enable_then_every_start()
    {
        var a = Add("a");
        Add("b", parent: a.SceneObject);
        Add("c");

        _scene.Begin();

        // The phases are not interleaved per object: all three awake before any is enabled, so an
        // enable or start step may rely on other objects having woken. Child b comes straight
        // after its parent a and before the later root c.
        Assert.Equal(new[] { "a.awake", "b.awake", "c.awake", "a.enable", "b.enable", "c.enable", "a.start", "b.start", "c.start" }, Take());
    }

    [Fact]
    public void An_inactive_object_wakes_when_it_first_becomes_active_and_only_then()
    {
        var r = Add("r", active: false);
        _scene.Begin();
        _scene.Frame(0.02f);
        Assert.Empty(Take());

        r.SceneObject.SetActive(true);
        // Activation runs awake and enable at once, inside SetActive; start is left for the next
        // frame, where it comes before update.
        Assert.Equal(new[] { "r.awake", "r.enable" }, Take());
        _scene.Frame(0.02f);
        Assert.Equal(new[] { "r.start", "r.update", "r.late" }, Take());

        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        // Awake and start belong to the first activation, so switching off and on again repeats
        // only disable and enable.
        Assert.Equal(new[] { "r.disable", "r.enable" }, Take());
    }

    [Fact]
    public void A_child_wakes_when_its_parent_is_activated()
    {
        var parent = new SceneObject("P");
        parent.SetActive(false);
        _scene.Add(parent);
        Add("c", parent: parent);
        _scene.Begin();

        // The child's own flag was on all along; what held its awake back was the inactive parent.
        // The parent has no recorder, so only the child shows in the journal.
        parent.SetActive(true);

        Assert.Equal(new[] { "c.awake", "c.enable" }, Take());
    }

    [Fact]
    public void Enabled_flag_runs_enable_and_disable_steps_and_start_waits_for_the_first_enable()
    {
        var r = Add("r");
        r.Enabled = false;
        _scene.Begin();
        _scene.Frame(0.02f);
        // A disabled component on an active object still wakes, but gets no enable, start or frame
        // steps.
        Assert.Equal(new[] { "r.awake" }, Take());

        r.Enabled = true;
        _scene.Frame(0.02f);
        r.Enabled = false;
        // Setting the flag to the value it already has must run nothing, so the journal below
        // holds one disable, not two.
        r.Enabled = false;

        Assert.Equal(new[] { "r.enable", "r.start", "r.update", "r.late", "r.disable" }, Take());
    }

    [Theory]
    [InlineData("added in update")]
    [InlineData("enabled in update")]
    [InlineData("activated by a timer")]
    [InlineData("added by a timer")]
    public void A_component_joining_during_a_frame_starts_before_any_of_its_frame_steps(string how)
    {
        var host = Add("host");
        var late = Add("new", active: how != "activated by a timer");
        if (how == "enabled in update")
        {
            late.Enabled = false;
        }
        var pending = late.SceneObject;
        if (how.StartsWith("added", StringComparison.Ordinal))
        {
            // In the "added" cases the prepared recorder is switched off before Begin and never
            // wakes. The joiner is a second recorder, also tagged "new", put on an empty active
            // object, so the "new." entries come from it alone.
            pending.SetActive(false);
            pending = new SceneObject("later");
            _scene.Add(pending);
        }
        _scene.Begin();
        Action join = how switch
        {
            "added in update" or "added by a timer" => () => pending.AddComponent(new Recorder { Journal = _journal, Tag = "new" }),
            "enabled in update" => () => late.Enabled = true,
            _ => () => late.SceneObject.SetActive(true),
        };
        if (how.EndsWith("timer", StringComparison.Ordinal))
        {
            _scene.Timers.After(0f, join);
        }
        else
        {
            host.OnNextUpdate = join;
        }
        Take();

        // Several frames are run because the joiner may miss some steps of the frame it joins in;
        // update, late and fixed must all have turned up by the end.
        _scene.Frames(3, 0.02f);

        // Awake and enable rightly come before start, so they are filtered out; whatever is then
        // first in the list must be start.
        var steps = Take().Where(s => s.StartsWith("new.", StringComparison.Ordinal) && s != "new.awake" && s != "new.enable").ToList();
        Assert.Equal("new.start", steps[0]);
        Assert.Contains("new.update", steps);
        Assert.Contains("new.late", steps);
        Assert.Contains("new.fixed", steps);
    }

    [Theory]
    // a's update removes b: b is not called, c is not skipped.
    [InlineData("a", "b", "enabled", "a,c")]
    [InlineData("a", "b", "inactive", "a,c")]
    [InlineData("a", "b", "destroyed", "a,c")]
    // b removes itself or a (already called this walk): nobody is skipped or repeated.
    [InlineData("b", "b", "enabled", "a,b,c")]
    [InlineData("b", "a", "destroyed", "a,b,c")]
    [InlineData("a", "a", "inactive", "a,b,c")]
    public void A_component_removed_during_the_update_walk_is_not_called_afterwards(string actor, string target, string how, string expected)
    {
        var all = new[] { Add("a"), Add("b"), Add("c") }.ToDictionary(r => r.Tag);
        _scene.Begin();
        // This frame lets all three start and update once, so the walk under test has only the
        // removal to deal with.
        _scene.Frame(0.01f);
        var victim = all[target];
        all[actor].OnNextUpdate = how switch
        {
            "enabled" => () => victim.Enabled = false,
            "inactive" => () => victim.SceneObject.SetActive(false),
            _ => () => _scene.Destroy(victim.SceneObject),
        };
        Take();

        _scene.Frame(0.01f);

        // Tags are one letter long, so the first character of "a.update" is the tag. With a
        // removing b, the entries "a.update" and "c.update" give "a,c".
        var updates = Take().Where(s => s.EndsWith(".update", StringComparison.Ordinal)).Select(s => s[..1]);
        Assert.Equal(expected, string.Join(",", updates));
        // A second frame shows that the removal lasts beyond the walk it happened in.
        _scene.Frame(0.01f);
        Assert.DoesNotContain(victim.Tag + ".update", Take());
    }

    [Fact]
    public void An_enable_step_that_switches_other_objects_on_and_off_is_honoured_inside_the_outer_switch()
    {
        var group = new SceneObject("group");
        _scene.Add(group);
        var a = Add("a", parent: group);
        Add("b", parent: group);
        var x = Add("x", active: false);
        group.SetActive(false);
        _scene.Begin();
        var b = group.FindChild("b")!;
        // Runs while group is still being switched on: a has been enabled and b has not. It
        // switches on an object outside the group and switches off one that the outer switch has
        // yet to reach.
        a.OnEnabled = () =>
        {
            x.SceneObject.SetActive(true);
            b.SetActive(false);
        };

        group.SetActive(true);
        // Both children wake before either is enabled, so b has woken when a turns it off. It then
        // gets no enable, and no disable either, since it was never enabled.
        Assert.Equal(new[] { "a.awake", "b.awake", "a.enable", "x.awake", "x.enable" }, Take());

        a.OnEnabled = null;
        // b's own flag is still off from the hook, so it needs switching on by itself; the group
        // is already active, so b.enable follows at once, without a second awake.
        b.SetActive(true);
        group.SetActive(false);
        group.SetActive(true);
        Assert.Equal(new[] { "b.enable", "a.disable", "b.disable", "a.enable", "b.enable" }, Take());
    }

    [Theory]
    [InlineData("enabled")]
    [InlineData("inactive")]
    [InlineData("destroyed")]
    public void A_component_removed_between_frames_leaves_the_others_updating_in_order(string how)
    {
        var all = new[] { Add("a"), Add("b"), Add("c"), Add("d") }.ToDictionary(r => r.Tag);
        _scene.Begin();
        _scene.Frame(0.01f);
        var b = all["b"];
        switch (how)
        {
            case "enabled":
                b.Enabled = false;
                break;
            case "inactive":
                b.SceneObject.SetActive(false);
                break;
            default:
                _scene.Destroy(b.SceneObject);
                break;
        }
        Take();

        _scene.Frames(2, 0.01f);

        var updates = Take().Where(s => s.EndsWith(".update", StringComparison.Ordinal)).Select(s => s[..1]);
        Assert.Equal("a,c,d,a,c,d", string.Join(",", updates));
    }

    [Fact]
    public void Destroying_an_object_disables_it_ends_its_calls_and_takes_it_and_its_children_out_of_the_scene()
    {
        var parent = Add("p");
        var child = Add("c", parent: parent.SceneObject);
        var fired = new List<string>();
        child.Invoke("Later", () => fired.Add("named"), 0.05f);
        // Two of the three calls belong to the child, one through Invoke and one through the
        // timer's owner argument. The third has no owner and must outlive the destroyed objects.
        _scene.Timers.After(0.05f, () => fired.Add("owned"), child);
        _scene.Timers.After(0.05f, () => fired.Add("other"));
        _scene.Begin();
        Take();

        _scene.Destroy(parent.SceneObject);

        Assert.Equal(["p.disable", "c.disable"], Take());
        Assert.Empty(_scene.Roots);
        Assert.Empty(_scene.AllObjects());
        Assert.Null(parent.SceneObject.Scene);
        Assert.Null(child.SceneObject.Scene);
        // Only the destroyed object is cut loose; its child leaves the scene but stays attached to
        // it.
        Assert.Same(parent.SceneObject, child.SceneObject.Parent);
        Assert.Equal(1, _scene.Timers.PendingCount);
        // Ten frames of 0.01 make 0.1 seconds, well past the 0.05 delay, so a call that had
        // survived would have fired by now.
        _scene.Frames(10, 0.01f);
        Assert.Equal(["other"], fired);
        Assert.DoesNotContain(Take(), s => s.EndsWith(".update", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_a_child_detaches_it_from_its_parent()
    {
        var parent = Add("p");
        var child = Add("c", parent: parent.SceneObject);
        _scene.Begin();

        _scene.Destroy(child.SceneObject);

        Assert.Equal(0, parent.SceneObject.ChildCount);
        Assert.Null(child.SceneObject.Parent);
        Assert.Equal([parent.SceneObject], _scene.AllObjects());
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_moving_back_enables()
    {
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        _scene.Add(hidden);
        var r = Add("r");
        _scene.Begin();
        Take();

        r.SceneObject.SetParent(hidden);
        Assert.Equal(["r.disable"], Take());
        // An object given a parent stops being a root, even though it stays in the scene.
        Assert.Equal([hidden], _scene.Roots);
        Assert.False(r.SceneObject.ActiveInHierarchy);
        _scene.Frame(0.01f);
        Assert.Empty(Take());

        r.SceneObject.SetParent(null);
        // Moving back runs no second awake; the object is a root again, listed after Hidden.
        Assert.Equal(["r.enable"], Take());
        Assert.Equal([hidden, r.SceneObject], _scene.Roots);
        _scene.Frame(0.01f);
        Assert.Contains("r.update", Take());
    }
}
