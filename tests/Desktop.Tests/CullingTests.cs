using System.Numerics;
using Shopkeeper.Desktop.Rendering;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Desktop.Tests;

/// <summary>Culling a mesh against the view: only what cannot show is dropped.</summary>
public class CullingTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    [Theory]
    // The camera at the origin looks along +z with a 60° vertical view: at 10 m the right edge is at x = 10.26.
    [InlineData(0f, 0f, 10f, 1f, true)]      // straight ahead
    [InlineData(10.8f, 0f, 10f, 1f, true)]   // centre outside the right edge, the box's corners inside
    [InlineData(13f, 0f, 10f, 1f, false)]    // wholly outside the right edge
    [InlineData(0f, 6.2f, 10f, 1f, true)]    // centre above the top edge (5.77), the box reaching down into the view
    [InlineData(0f, 0f, -3f, 1f, false)]     // behind the camera
    [InlineData(0f, 0f, -0.5f, 2f, true)]    // round the camera itself
    [InlineData(0f, 0f, 160f, 1f, false)]    // beyond the far plane
    public void A_mesh_is_drawn_while_its_bounds_touch_the_view(float x, float y, float z, float size, bool visible)
    {
        var eye = new SceneObject("Eye");
        var camera = eye.AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = 60f;
        camera.Far = 150f;
        var box = new SceneObject("Box") { LocalPosition = new(x, y, z) };
        var mesh = box.AddComponent<MeshRenderer>();
        mesh.Size = new Vector3(size);

        Assert.Equal(visible, MeshBounds.IsVisible(camera.GetFrustum(Screen), mesh));
    }

    [Fact]
    public void A_mesh_scaled_to_nothing_has_no_bounds()
    {
        var o = new SceneObject("Closed") { LocalScale = Vector3.Zero };
        var mesh = o.AddComponent<MeshRenderer>();

        Assert.Equal(0f, MeshBounds.Radius(MeshBounds.WorldSize(MeshBounds.Transform(mesh))));
    }

    [Theory]
    [InlineData(640f, 360f, true)]      // the middle of the screen
    [InlineData(-30f, 360f, true)]      // centre off the left edge, the label reaching in
    [InlineData(1330f, 740f, true)]     // centre off the bottom right corner, the corner of the label inside
    [InlineData(-60f, 360f, false)]     // wholly off the left edge
    [InlineData(640f, 790f, false)]     // wholly below
    public void A_label_is_drawn_while_any_of_it_is_on_the_screen(float x, float y, bool shows)
    {
        // A label of 100 by 60 pixels on a 1280 by 720 screen.
        Assert.Equal(shows, LabelLayout.Shows(new Vector2(x, y), new Vector2(50f, 30f), Screen));
    }
}
