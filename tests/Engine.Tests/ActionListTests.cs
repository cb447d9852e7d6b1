/*
 * Tests ActionList, which holds scene calls, each bound to a component's method with a fixed
 * argument, and listeners added at run time as delegates. A test fills a list, calls Invoke and
 * reads the Journal of the Door, whose entries show what ran and in which order. The constructor
 * puts two scene calls in the shared list, so a full run of it begins with "open" and "open 3".
 * Failures take one of two ways: into the log of the component's scene, or, without a scene, out
 * of Invoke as an exception.
 */
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Events;

namespace Shopkeeper.Engine.Tests;

public sealed class ActionListTests
{
    private sealed class Door : Component
    {
        public List<string> Journal { get; } = new();

        public void Open() => Journal.Add("open");

        public void OpenBy(int amount) => Journal.Add("open " + amount);

        /// <summary>
        /// Throws without writing to the Journal, so only the log can show that it was called.
        /// </summary>
        public void Jam() => throw new InvalidOperationException("the door is jammed");

        internal void Lock() => Journal.Add("locked");
    }

    /// <summary>
    /// Made directly and put in no scene, so a failure in the shared list has no scene log to go
    /// to.
    /// </summary>
    private readonly Door _door = new();
    private readonly ActionList _list = new();

    public ActionListTests()
    {
        // Scene calls are bound by the loader; here they are bound by hand, as the loader binds them.
        _list.AddSceneCall(ActionList.SceneCall.Bind(_door, typeof(Door).GetMethod(nameof(Door.Open))!, null, "/Door#Door.Open"));
        // The argument is fixed at binding: Invoke passes none, and the 3 given here comes out as
        // "open 3".
        _list.AddSceneCall(ActionList.SceneCall.Bind(_door, typeof(Door).GetMethod(nameof(Door.OpenBy))!, 3, "/Door#Door.OpenBy"));
    }

    [Fact]
    public void Scene_calls_run_first_then_run_time_calls_in_the_order_they_were_added()
    {
        _list.AddListener(() => _door.Journal.Add("first"));
        _list.AddListener(() => _door.Journal.Add("second"));

        _list.Invoke();

        Assert.Equal(new[] { "open", "open 3", "first", "second" }, _door.Journal);
    }

    [Fact]
    public void Removing_listeners_keeps_the_scene_calls()
    {
        // Kept in a variable because removal needs an equal delegate, and a second lambda with the
        // same text need not be one.
        Action gone = () => _door.Journal.Add("gone");
        _list.AddListener(gone);
        _list.AddListener(() => _door.Journal.Add("kept"));
        _list.RemoveListener(gone);
        _list.Invoke();
        Assert.Equal(new[] { "open", "open 3", "kept" }, _door.Journal);

        _door.Journal.Clear();
        _list.RemoveAllListeners();
        _list.Invoke();

        Assert.Equal(new[] { "open", "open 3" }, _door.Journal);
        Assert.Equal(0, _list.RuntimeCount);
        Assert.Equal(2, _list.SceneCalls.Count);
    }

    /// <summary>
    /// Searches non-public methods too, so that Lock is found and the refusal comes from Bind. The
    /// last argument is the name a fault line must carry, such as "/Owner#Door.Jam".
    /// </summary>
    private static ActionList.SceneCall Call(Door door, string method, object? arg = null) =>
        ActionList.SceneCall.Bind(door, typeof(Door).GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)!, arg, "/Owner#Door." + method);

    [Fact]
    public void A_failing_call_is_logged_as_a_fault_of_its_scene_and_the_calls_after_it_still_run()
    {
        var (scene, door) = CoreTestKit.SceneWith<Door>();
        var list = new ActionList();
        list.AddSceneCall(Call(door, nameof(Door.Open)));
        list.AddSceneCall(Call(door, nameof(Door.Jam)));
        list.AddSceneCall(Call(door, nameof(Door.OpenBy), 3));
        list.AddListener(() => door.Journal.Add("listener"));

        list.Invoke();

        Assert.Equal(new[] { "open", "open 3", "listener" }, door.Journal);
        Assert.Equal(1, scene.FaultCount);
        var fault = Assert.Single(((MemoryLog)scene.Log).Lines);
        Assert.Contains("/Owner#Door.Jam", fault);
        Assert.Contains("the door is jammed", fault);
    }

    [Fact]
    public void A_failure_with_no_scene_to_tell_is_thrown_once_every_call_has_run()
    {
        _list.AddListener(() => throw new InvalidOperationException("first"));
        // Invoke must hold on to the first failure, run the remaining calls, and throw only then;
        // this second one must not replace it.
        _list.AddListener(() => throw new InvalidOperationException("second"));
        _list.AddListener(() => _door.Journal.Add("last"));

        var e = Assert.Throws<InvalidOperationException>(_list.Invoke);

        Assert.Equal("first", e.Message);
        Assert.Equal(new[] { "open", "open 3", "last" }, _door.Journal);
    }

    [Fact]
    public void Only_public_methods_are_bound()
    {
        // Assert.Throws wants the exact type, so an ArgumentNullException from a failed lookup
        // would not pass.
        Assert.Throws<ArgumentException>(() => Call(_door, nameof(Door.Lock)));
    }
}
