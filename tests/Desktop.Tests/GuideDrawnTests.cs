using System.Numerics;
using Shopkeeper.Desktop.Rendering;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game;
using Shopkeeper.Game.Autoplay;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The first-play guide as the window draws it: every step says in words what it asks, the words are in the
/// frame's draw list all through the step, and its arrow is drawn (over the goal on screen, or at the window's
/// edge while the goal is out of view).</summary>
public class GuideDrawnTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    private sealed class Step
    {
        public int Frames;
        public int FramesWithText;
        public int FramesWithArrow;
    }

    [Fact]
    public void Every_guide_step_shows_its_line_and_an_arrow_in_the_frames_drawn()
    {
        var host = new GameHost(ShippedLevel.InRepository, new MemoryKeyValueStore(), new MemoryLog(), templates: ShippedLevelFile.Templates);
        host.Devices = new Autopilot(new TestInput { ScreenSize = Screen });
        var scene = host.Scene;
        var guide = scene.FindComponent<GuideLine>()!;
        var pointer = scene.Find("/UI/Pointer/Arrow")!.GetComponent<UiImage>()!;
        var arrows = scene.AllObjects().Where(o => o.GetComponent<TutorialArrow>() != null).ToList();
        var steps = new Dictionary<string, Step>();
        var list = new DrawList();
        string current = "";
        var since = 0f;
        // Until the upgrade spot's step (the last) has ended, five game minutes at most.
        var last = scene.Find("/Tutorials/UpgradeSpot")!.GetComponent<ShowGoal>()!;
        for (var frame = 0; frame < 60 * 300 && !last.IsEnded; frame++)
        {
            host.Frame(1f / 60f);
            var line = guide.Line;
            since = line == current ? since + 1f / 60f : 0f;
            current = line;
            // Past the line's pop-in, and while the scene is the one the guide started in.
            if (line.Length == 0 || since < 0.35f || host.ReloadCount > 0)
            {
                continue;
            }
            list.Collect(scene);
            var step = steps.TryGetValue(line, out var s) ? s : steps[line] = new Step();
            step.Frames++;
            if (list.Ui.OfType<UiText>().Any(t => t.Chars.SequenceEqual(line) && t.Alpha > 0f && Inside(t.ScreenRect(Screen))))
            {
                step.FramesWithText++;
            }
            var worldArrow = arrows.Any(a => a.LossyScale.X > 0.5f && list.Meshes.Any(m => m.SceneObject.IsDescendantOf(a))
                && OnScreen(scene.MainCamera!.WorldToScreen(a.Position, Screen)));
            if (worldArrow || list.Ui.Contains(pointer))
            {
                step.FramesWithArrow++;
            }
        }

        // The autopilot buys the toy stall before its step comes, which then ends as it begins: six steps to see.
        Assert.True(steps.Count >= 6, string.Join(" / ", steps.Keys));
        foreach (var (line, step) in steps)
        {
            Assert.True(step.FramesWithText == step.Frames, $"\"{line}\": its words drawn in {step.FramesWithText} of {step.Frames} frames");
            Assert.True(step.FramesWithArrow > 0, $"\"{line}\": no arrow drawn in any of its {step.Frames} frames");
        }
    }

    private static bool Inside(Vector4 r) => r.X >= 0f && r.Y >= 0f && r.X + r.Z <= Screen.X && r.Y + r.W <= Screen.Y && r.Z > 0f;

    private static bool OnScreen(Vector3 p) => p.Z > 0f && p.X >= 0f && p.X <= Screen.X && p.Y >= 0f && p.Y <= Screen.Y;

}
