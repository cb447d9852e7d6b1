namespace Shopkeeper.Engine.Tests;

public sealed class ActionListTests
{
    private sealed class Door : Component
    {
        public List<string> Journal { get; } = new();

        public void Open() => Journal.Add("open");

        public void OpenBy(int amount) => Journal.Add("open " + amount);
    }

    private readonly Door _door = new();
    private readonly ActionList _list = new();

    public ActionListTests()
    {
        // Scene calls are bound by the loader; here they are bound by hand, as the loader binds them.
        _list.AddSceneCall(ActionList.SceneCall.Bind(_door, typeof(Door).GetMethod(nameof(Door.Open))!, null, "/Door#Door.Open"));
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
}
