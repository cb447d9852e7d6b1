/*
 * Checks that copying a tree of scene objects gives an independent tree: scene fields carry over,
 * references to objects within the tree are redirected to their copies, and references to objects
 * outside it stay as they were. The constructor builds a Stall with a Holder child as the
 * template, and a Street that is not under it; the tests copy the template and compare the two
 * sides. xUnit makes a new instance of the class for each test, so a change to the template or a
 * copy does not reach the next test.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Events;

namespace Shopkeeper.Engine.Tests;

public sealed class ObjectCopierTests
{
    /// <summary>
    /// Counts and records its calls, so a test can tell whether an action reached the template's
    /// hand or the copy's.
    /// </summary>
    private sealed class Hand : Component
    {
        public int Waves { get; private set; }

        public void Wave() => Waves++;

        public SceneObject? PointedAt { get; private set; }

        public void PointAt(SceneObject target) => PointedAt = target;
    }

    public sealed class Stop : ISceneRecord
    {
        [SceneField] public float Wait { get; set; }
        [SceneField] public SceneObject? At { get; set; }
    }

    private sealed class Stack : Component
    {
        [SceneField] private float _flySpeed;
        [SceneField] private List<float> _heights = new();
        [SceneField] private SceneObject? _holder;
        [SceneField] private Hand? _hand;
        /// <summary>
        /// Set to an object that is not under the template, the case where the copy must hold the
        /// very same reference.
        /// </summary>
        [SceneField] private SceneObject? _outside;
        [SceneField] public ActionList OnFull { get; set; } = new();
        [SceneField] public List<Stop> Stops { get; set; } = new();

        // Run-time state: made fresh by every copy, never shared with the template.
        public List<string> Items { get; } = new();

        public float FlySpeed => _flySpeed;
        public List<float> Heights => _heights;
        public SceneObject? Holder => _holder;
        public Hand? HandRef => _hand;
        public SceneObject? Outside => _outside;

        public void Set(float speed, SceneObject holder, Hand hand, SceneObject outside)
        {
            _flySpeed = speed;
            _heights = new List<float> { 0.5f, 1f };
            _holder = holder;
            _hand = hand;
            _outside = outside;
        }
    }

    private readonly SceneObject _template = new("Stall") { LocalPosition = new(1, 2, 3), LocalScale = new(2) };
    private readonly SceneObject _street = new("Street");
    private readonly Stack _stack;
    private readonly Hand _hand;

    public ObjectCopierTests()
    {
        var holder = new SceneObject("Holder");
        holder.SetParent(_template, keepWorld: false);
        // The flags test looks for this false, and the hand's false below, in the copy.
        holder.SetActive(false);
        _hand = holder.AddComponent<Hand>();
        _hand.Enabled = false;
        _stack = _template.AddComponent<Stack>();
        _stack.Set(3.5f, holder, _hand, _street);
        _stack.OnFull.AddSceneCall(ActionList.SceneCall.Bind(_hand, typeof(Hand).GetMethod(nameof(Hand.Wave))!, null, "./Holder#Hand.Wave"));
        // The third argument is what the call passes to PointAt. As holder is inside the tree, the
        // copy's call has to pass the copy's own holder instead.
        _stack.OnFull.AddSceneCall(ActionList.SceneCall.Bind(_hand, typeof(Hand).GetMethod(nameof(Hand.PointAt))!, holder, "./Holder#Hand.PointAt"));
        _stack.Items.Add("template item");
        _stack.Stops.Add(new Stop { Wait = 2f, At = holder });
        // One stop points into the tree and the other out of it, so a single list covers both
        // kinds of reference.
        _stack.Stops.Add(new Stop { Wait = 1f, At = _street });
    }

    [Fact]
    public void A_copy_gets_entries_of_its_own_whose_references_into_the_tree_point_into_the_copy()
    {
        var root = ObjectCopier.Copy(_template);
        var copy = root.GetComponent<Stack>()!;

        Assert.Equal([2f, 1f], copy.Stops.Select(s => s.Wait));
        Assert.Same(root.FindChild("Holder"), copy.Stops[0].At);
        Assert.Same(_street, copy.Stops[1].At);
        Assert.NotSame(_stack.Stops[0], copy.Stops[0]);
        copy.Stops[0].Wait = 9f;
        // Writing 9 to the copied stop and still reading 2 here shows that the entries are
        // separate objects, not just the lists.
        Assert.Equal(2f, _stack.Stops[0].Wait);
    }

    [Fact]
    public void A_copy_has_the_scene_fields_and_fresh_run_time_state()
    {
        var copy = ObjectCopier.Copy(_template).GetComponent<Stack>()!;

        Assert.NotSame(_stack, copy);
        Assert.Equal(3.5f, copy.FlySpeed);
        Assert.Equal(new[] { 0.5f, 1f }, copy.Heights);
        Assert.NotSame(_stack.Heights, copy.Heights);
        Assert.Empty(copy.Items);
        copy.Items.Add("copy item");
        Assert.Equal(new[] { "template item" }, _stack.Items);
    }

    [Fact]
    public void References_inside_the_copied_tree_point_into_the_copy_and_others_stay()
    {
        var root = ObjectCopier.Copy(_template);
        var copy = root.GetComponent<Stack>()!;
        var holder = root.FindChild("Holder")!;

        Assert.Same(holder, copy.Holder);
        Assert.Same(holder.GetComponent<Hand>(), copy.HandRef);
        Assert.Same(_street, copy.Outside);
        copy.OnFull.Invoke();
        // Invoking the copy's list ran both bound calls on the copy's hand: it counts 1 wave while
        // the template's stays at 0, so call targets are redirected like fields.
        Assert.Equal(1, holder.GetComponent<Hand>()!.Waves);
        Assert.Equal(0, _hand.Waves);
        // An argument inside the copied tree is the copy's too.
        Assert.Same(holder, holder.GetComponent<Hand>()!.PointedAt);
    }

    [Fact]
    public void A_copy_keeps_names_transforms_and_flags()
    {
        var root = ObjectCopier.Copy(_template);
        var holder = root.FindChild("Holder")!;

        Assert.Equal("Stall", root.Name);
        Assert.Equal(new Vector3(1, 2, 3), root.LocalPosition);
        Assert.Equal(new Vector3(2), root.LocalScale);
        Assert.False(holder.ActiveSelf);
        Assert.False(holder.GetComponent<Hand>()!.Enabled);
        Assert.Same(root, holder.Parent);
    }
}
