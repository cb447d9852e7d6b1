using System.Numerics;
using Shopkeeper.Desktop.Rendering;
using Shopkeeper.Desktop.Rendering.Meshes;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.Tweens;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The merged static geometry is built again exactly when the static meshes on show change, and what is
/// drawn of a static object follows its own transform while it moves.</summary>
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
        return _set.Take(_list.StaticMeshes, _list.Meshes);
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
        _areaFloor.GetComponent<MeshRenderer>()!.Color = Engine.Rendering.Color.Black;
        Assert.True(Frame());
    }

    [Fact]
    public void A_faded_static_mesh_is_drawn_see_through_with_the_moving_ones_and_merged_again_once_opaque()
    {
        Frame();
        var wall = _wall.GetComponent<MeshRenderer>()!;

        wall.Fade = 0.3f;
        Assert.True(Frame());
        Assert.Contains(wall, _list.Meshes);
        Assert.DoesNotContain(wall, _set.Merged);

        wall.Fade = 1f;
        Assert.True(Frame());
        Assert.Contains(wall, _set.Merged);
    }

    /// <summary>Where a static object is drawn this frame: from its object when it is among the moving meshes, else
    /// from the merged geometry as last built (the object stands alone on its floor patch, so its group is its own).</summary>
    private (Vector3 Min, Vector3 Max)? DrawnBounds(SceneObject o, List<MergedGroup> built)
    {
        var renderer = o.GetComponent<MeshRenderer>()!;
        var groups = _list.Meshes.Contains(renderer)
            ? StaticMerge.Build([renderer], new PrimitiveCache())
            : built.Where(g => g.BoundsMin.X > StaticMerge.CellSize).ToList();
        return groups.Count == 0 ? null : (groups[0].BoundsMin, groups[0].BoundsMax);
    }

    [Fact]
    public void A_static_object_growing_in_is_drawn_at_its_own_size_at_every_moment_and_merged_once_grown()
    {
        var built = new List<MergedGroup>();
        var builds = 0;
        void Draw()
        {
            _list.Collect(_scene);
            if (_set.Take(_list.StaticMeshes, _list.Meshes))
            {
                built = StaticMerge.Build(_set.Merged, new PrimitiveCache());
                builds++;
            }
        }
        var shelf = Static("Shelf", active: false);
        shelf.LocalPosition = new Vector3(40, 0, 0);
        Draw();
        builds = 0;

        // The reveal: shown at nothing, grown to full size over half a second (30 frames).
        shelf.LocalScale = Vector3.Zero;
        shelf.SetActive(true);
        _scene.Tweens.Scale(shelf, Vector3.One, 0.5f, Ease.OutQuad);
        // frame 1 just shown ── 15 half grown ── 30 full size ── 30 + settle: held still, merged there
        var frame = 0;
        foreach (var at in new[] { 1, 15, 30 })
        {
            for (; frame < at; frame++)
            {
                _scene.Frame(1f / 60f);
                Draw();
            }
            var size = shelf.LocalScale.X;
            Assert.True(size > 0f, $"frame {at}: the shelf has not begun to grow");
            var (min, max) = DrawnBounds(shelf, built) ?? throw new Xunit.Sdk.XunitException($"frame {at}: nothing drawn");
            AssertNear(new Vector3(40 - size / 2, -size / 2, -size / 2), min);
            AssertNear(new Vector3(40 + size / 2, size / 2, size / 2), max);
        }
        Assert.Equal(1f, shelf.LocalScale.X, 1e-4f);

        for (var i = 0; i < StaticSet.SettleFrames; i++)
        {
            _scene.Frame(1f / 60f);
            Draw();
        }
        var renderer = shelf.GetComponent<MeshRenderer>()!;
        Assert.Contains(renderer, _set.Merged);
        Assert.DoesNotContain(renderer, _list.Meshes);
        AssertNear(new Vector3(39.5f, -0.5f, -0.5f), DrawnBounds(shelf, built)!.Value.Min);
        Assert.False(Frame());
        // Built when shown, when it began to move and when it came to rest: not once a frame.
        Assert.Equal(3, builds);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, drawn {actual}");
}
