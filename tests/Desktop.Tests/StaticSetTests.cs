using Shopkeeper.Desktop.Rendering;
using Shopkeeper.Engine;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The merged static geometry is built again exactly when the static meshes on show change.</summary>
public class StaticSetTests
{
    private readonly Scene _scene = new("Statics", new MemoryKeyValueStore(), new MemoryLog(), new SeededRandom(1));
    private readonly DrawList _list = new();
    private readonly StaticSet _set = new();
    private readonly SceneObject _wall;
    private readonly SceneObject _areaFloor;

    public StaticSetTests()
    {
        _wall = Static("Wall", active: true);
        _areaFloor = Static("AreaFloor", active: false);
        Static("Floor", active: true);
        var moving = new SceneObject("Box");
        moving.AddComponent<MeshRenderer>();
        _scene.Add(moving);
        _scene.Begin();
    }

    private SceneObject Static(string name, bool active)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshRenderer>().Static = true;
        o.SetActive(active);
        _scene.Add(o);
        return o;
    }

    private bool Frame()
    {
        _list.Collect(_scene);
        return _set.Take(_list.StaticMeshes);
    }

    [Fact]
    public void The_first_frame_builds_and_a_frame_like_it_does_not()
    {
        Assert.True(Frame());
        Assert.Equal(2, _list.StaticMeshes.Count);

        _scene.Frame(1f / 60f);

        Assert.False(Frame());
    }

    [Fact]
    public void An_area_opening_builds_again_once()
    {
        Frame();

        // An area opens: its wall goes, its floor comes.
        _wall.SetActive(false);
        _areaFloor.SetActive(true);

        Assert.True(Frame());
        Assert.Equal(["AreaFloor", "Floor"], _list.StaticMeshes.Select(m => m.SceneObject.Name).Order());
        Assert.False(Frame());
    }

    [Fact]
    public void A_static_mesh_switched_off_alone_or_recoloured_builds_again()
    {
        Frame();

        _wall.GetComponent<MeshRenderer>()!.Enabled = false;
        Assert.True(Frame());

        _areaFloor.SetActive(true);
        Frame();
        _areaFloor.GetComponent<MeshRenderer>()!.Color = Engine.Color.Black;
        Assert.True(Frame());
    }
}
