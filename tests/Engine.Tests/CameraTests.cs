/*
 * Checks the camera's projection to the screen, its sphere test and the frustum it keeps for a
 * frame. The constructor places one camera in a started scene, and Ahead turns distances along the
 * camera's own axes into world points. The tests can then speak of forward, right and up whatever
 * the camera's pose.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Engine.Tests;

public sealed class CameraTests
{
    /// <summary>
    /// The centre is (640, 360), the figures the projection tests expect.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly Camera _camera;

    public CameraTests()
    {
        var scene = CoreTestKit.NewScene();
        // Turned a quarter to look along +X, from a point off the origin, so the test is not fooled by identity.
        var eye = new SceneObject("Eye") { LocalPosition = new(2, 3, 4), LocalRotation = MathUtil.Euler(0, 90, 0) };
        _camera = eye.AddComponent<Camera>();
        _camera.FieldOfView = 60f;
        scene.Add(eye);
        scene.Begin();
    }

    /// <summary>
    /// Reads the pose at the time of the call, so a point taken before the camera turns stays where
    /// it was in the world.
    /// </summary>
    private Vector3 Ahead(float forward, float right = 0f, float up = 0f)
    {
        var o = _camera.SceneObject;
        return o.Position + o.Forward * forward + o.Right * right + o.Up * up;
    }

    [Fact]
    public void The_scene_knows_its_camera()
    {
        Assert.Same(_camera, _camera.Scene.MainCamera);
    }

    [Fact]
    public void The_frame_frustum_is_the_view_as_first_asked_for_in_each_frame()
    {
        var scene = _camera.Scene;
        var ahead = Ahead(10f);
        var eye = _camera.SceneObject;
        // Each pass runs two scene frames and turns the camera back at its end, so the next pass
        // starts from the same pose and shows that the kept view is renewed every frame.
        for (var frame = 0; frame < 3; frame++)
        {
            scene.Frame(1f / 60f);
            Assert.True(_camera.FrameFrustum(Screen).Contains(ahead, 0.1f));
            // Turned away in the same frame: this frame's tests still see the view they started with.
            eye.LocalRotation = MathUtil.Euler(0, 270, 0);
            Assert.True(_camera.FrameFrustum(Screen).Contains(ahead, 0.1f));
            // Asking with another screen size in the same frame must also work. A square 60 degree
            // view is only about 5.8 wide to each side at distance 10, so a point 30 aside is
            // outside.
            Assert.False(_camera.FrameFrustum(new Vector2(640, 640)).Contains(ahead + eye.Right * 30f, 0.1f));
            scene.Frame(1f / 60f);
            // A new frame takes up the turn from 90 to 270 degrees, which puts the point behind
            // the camera.
            Assert.False(_camera.FrameFrustum(Screen).Contains(ahead, 0.1f));
            eye.LocalRotation = MathUtil.Euler(0, 90, 0);
        }
    }

    [Fact]
    public void A_point_straight_ahead_is_the_screen_centre_at_its_distance()
    {
        var p = _camera.WorldToScreen(Ahead(10f), Screen);

        Assert.Equal(640f, p.X, 3);
        Assert.Equal(360f, p.Y, 3);
        Assert.Equal(10f, p.Z, 4);
    }

    [Fact]
    public void Right_and_up_of_the_camera_map_right_of_and_above_the_centre()
    {
        var right = _camera.WorldToScreen(Ahead(10f, right: 2f), Screen);
        var up = _camera.WorldToScreen(Ahead(10f, up: 2f), Screen);

        Assert.True(right.X > 640f + 1f);
        Assert.Equal(360f, right.Y, 3);
        // Screen y grows downwards, so a point above the centre has the smaller y.
        Assert.True(up.Y < 360f - 1f);
        Assert.Equal(640f, up.X, 3);
        // At the top edge of a 60 degree view: up = distance * tan(30 degrees).
        Assert.Equal(0f, _camera.WorldToScreen(Ahead(10f, up: 10f * MathF.Tan(MathF.PI / 6f)), Screen).Y, 2);
    }

    [Theory]
    [InlineData(10f, 0f, 0f, 0.5f, true)]
    [InlineData(-10f, 0f, 0f, 0.5f, false)]
    [InlineData(250f, 0f, 0f, 1f, false)]
    [InlineData(10f, 0f, 8f, 0.5f, false)]
    // Its centre is out of view but the sphere reaches into it.
    [InlineData(10f, 0f, 6.3f, 1f, true)]
    [InlineData(10f, 30f, 0f, 1f, false)]
    [InlineData(0.05f, 0f, 0f, 0.2f, true)]
    public void IsVisible_tests_a_sphere_against_the_view(float forward, float right, float up, float radius, bool visible)
    {
        // At distance 10 the view reaches 10 * tan(30°) = 5.77 up. A centre at 6.3 is about 0.46
        // from the slanted top plane, within its radius of 1; one at 8 is about 1.9 away, beyond
        // its radius of 0.5. The row at 250 is dead ahead, so only the far end of the view can
        // rule it out.
        Assert.Equal(visible, _camera.IsVisible(Ahead(forward, right, up), radius, Screen));
    }
}
