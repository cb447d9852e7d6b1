/*
 * Checks that picture-only work can be skipped without changing what is read later. Mood bubbles
 * and boards must face away from the camera after the camera, or the object holding them, has
 * turned or moved. Spinners and bobbers are run in two like worlds, one seen and one with
 * Scene.Unseen set, through the same frames. The unseen world may fall behind, but must match the
 * seen one once a dump is written or the objects are switched off.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Props;

namespace Shopkeeper.Game.Tests;

/// <summary>Work only a picture needs is skipped while nothing it depends on moved, and unseen where nothing reads
/// it; whatever is read afterwards is what working it out every frame would have given.</summary>
public class PictureWorkTests
{
    private static (TestWorld World, SceneObject Camera, SceneObject Visitor, SceneObject Bubble) BubbleWorld()
    {
        var w = new TestWorld();
        var camera = w.Add("Camera", new Vector3(0f, 10f, -10f));
        camera.AddComponent<Camera>();
        var visitor = w.Add("Visitor", new Vector3(2f, 0f, 3f));
        var bubble = w.Add("Bubble", new Vector3(0f, 2.2f, 0f), visitor);
        var picture = bubble.AddComponent<WorldImage>();
        var emoji = visitor.AddComponent<Emoji>();
        TestWorld.Set(emoji, "_emojiCanvas", bubble);
        TestWorld.Set(emoji, "_emojiImage", picture);
        w.Begin();
        return (w, camera, visitor, bubble);
    }

    /// <summary>
    /// Facing means the forward axis runs along the line from camera to bubble. A dot product above
    /// 0.9999 allows an error of about 0.8 degrees.
    /// </summary>
    private static void AssertFacesAwayFrom(SceneObject camera, SceneObject bubble)
    {
        var away = Vector3.Normalize(bubble.Position - camera.Position);
        Assert.True(Vector3.Dot(bubble.Forward, away) > 0.9999f, $"the bubble faces {bubble.Forward}, not {away}");
    }

    [Fact]
    public void A_mood_bubble_turns_again_when_its_visitor_turns_in_place_or_the_camera_moves()
    {
        var (w, camera, visitor, bubble) = BubbleWorld();
        w.Step(1f / 60f);
        AssertFacesAwayFrom(camera, bubble);

        // Turned on the spot, the visitor leaves the bubble where it was but turns it with them.
        visitor.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        w.Step(1f / 60f);
        AssertFacesAwayFrom(camera, bubble);

        // Now the visitor stays still and the camera moves, so the second cause is tested by
        // itself.
        camera.Position = new Vector3(-8f, 6f, 4f);
        w.Step(1f / 60f);
        AssertFacesAwayFrom(camera, bubble);
    }

    [Fact]
    public void Unseen_a_bare_mood_bubble_is_not_turned_and_seen_again_it_is()
    {
        var (w, camera, _, bubble) = BubbleWorld();
        w.Step(1f / 60f);
        // Taken after a seen frame, so it is a real facing and not the rotation the bubble was
        // built with.
        var turned = bubble.Rotation;
        w.Scene.Unseen = true;
        camera.Position = new Vector3(-8f, 6f, 4f);
        w.Step(1f / 60f, 3);
        // The camera moved and three frames ran, so an unchanged rotation shows the turn was
        // skipped.
        Assert.Equal(turned, bubble.Rotation);

        w.Scene.Unseen = false;
        // The facing is put right by the first frame after the scene is seen again, with no new
        // move of camera or visitor.
        w.Step(1f / 60f);
        AssertFacesAwayFrom(camera, bubble);
    }

    [Fact]
    public void A_board_facing_the_camera_turns_again_when_what_holds_it_turns_or_the_camera_moves()
    {
        var w = new TestWorld();
        var camera = w.Add("Camera", new Vector3(0f, 10f, -10f));
        camera.AddComponent<Camera>();
        var stand = w.Add("Stand", new Vector3(-3f, 0f, 4f));
        var board = w.Add("Board", new Vector3(0f, 2.75f, 0f), stand);
        board.AddComponent<LookAtCamera>();
        w.Begin();
        w.Step(1f / 60f);
        AssertFacesAwayFrom(camera, board);

        // Turns the parent only. The board's local rotation is untouched, yet its world facing
        // changes, and that has to be noticed.
        stand.LocalRotation = MathUtil.Euler(0f, 120f, 0f);
        w.Step(1f / 60f);
        AssertFacesAwayFrom(camera, board);

        camera.Position = new Vector3(6f, 4f, 9f);
        w.Step(1f / 60f);
        AssertFacesAwayFrom(camera, board);
    }

    private static (TestWorld World, SceneObject Spinner, SceneObject Bobber, SceneObject Rim) PropsWorld(bool unseen)
    {
        var w = new TestWorld();
        var spinner = w.Add("Spinner", new Vector3(1f, 0f, 0f));
        // Set returns the component it was given, so the inner call sets the speed and the outer
        // one the direction.
        TestWorld.Set(TestWorld.Set(spinner.AddComponent<Rotator>(), "_speed", 77.3f), "_direction", -1);
        // Off the axis, so the spin shows in where it is.
        var rim = w.Add("Rim", new Vector3(1.5f, 0.2f, 0.3f), spinner);
        var bobber = w.Add("Bobber");
        var tip = w.Add("Tip", parent: bobber);
        var bob = bobber.AddComponent<SinAnimation>();
        // The component sits on the parent but moves this child, so the child is what the tuple
        // returns as Bobber.
        TestWorld.Set(bob, "_mesh", tip);
        TestWorld.Set(bob, "_amplitude", 0.35f);
        TestWorld.Set(bob, "_speed", 1.7f);
        w.Begin();
        // Set after Begin, so both worlds start alike and differ only in the frames that follow.
        w.Scene.Unseen = unseen;
        return (w, spinner, tip, rim);
    }

    [Fact]
    public void Unseen_spins_and_bobs_are_owed_and_made_exactly_when_the_dump_reads_them_or_they_are_switched_off()
    {
        var seen = PropsWorld(unseen: false);
        var unseen = PropsWorld(unseen: true);
        foreach (var (w, _, _, _) in new[] { seen, unseen })
        {
            // Frames of two lengths and a paused one: every turn is made at the angle of its own frame.
            w.Step(1f / 60f, 100);
            w.Step(1f / 30f, 7);
            w.Step(0f, 2);
            w.Step(1f / 60f, 33);
        }
        // Shows that the unseen spinner really is behind; without this the later equalities could
        // pass with no work skipped.
        Assert.NotEqual(seen.Spinner.LocalRotation, unseen.Spinner.LocalRotation);

        // Writing the dump makes the owed turns first. ToArray forces both dumps here, before the
        // rotations are compared.
        var dumped = new[] { seen, unseen }.Select(s => Dump(s.World)).ToArray();

        Assert.Equal(dumped[0], dumped[1]);
        // Exact equality, with no tolerance: one turn by the summed time could round differently
        // from the frame-by-frame turns.
        Assert.Equal(seen.Spinner.LocalRotation, unseen.Spinner.LocalRotation);
        Assert.Equal(seen.Bobber.LocalPosition, unseen.Bobber.LocalPosition);

        foreach (var (w, spinner, bobber, _) in new[] { seen, unseen })
        {
            w.Step(1f / 60f, 11);
            // Eleven more frames are owed and no dump follows, so switching off has to settle them
            // by itself.
            spinner.SetActive(false);
            // The parent carries the bobbing component; switching off the returned child would
            // leave it running.
            bobber.Parent!.SetActive(false);
        }
        Assert.Equal(seen.Spinner.LocalRotation, unseen.Spinner.LocalRotation);
        // The rim never moves by itself, so its world position shows that the settled spin reaches
        // the spinner's children.
        Assert.Equal(seen.Rim.Position, unseen.Rim.Position);
        Assert.Equal(seen.Bobber.LocalPosition, unseen.Bobber.LocalPosition);
    }

    /// <summary>
    /// Writes the scene to memory as text, so two worlds can be compared whole.
    /// </summary>
    private static string Dump(TestWorld w)
    {
        using var stream = new MemoryStream();
        SceneDump.Write(w.Scene, stream);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
