/*
 * Checks the order of work within Scene.Frame and how its clock turns real time into scaled time
 * and fixed steps. Recorder components, timers, a routine, a tween and a button write to one
 * shared journal, which is then compared with the expected sequence or counted. Other tests cover
 * how long input lasts: presses and clicks for one frame, held state until something changes it.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Timing;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Engine.Tests;

public sealed class FrameOrderTests
{
    private readonly List<string> _journal = new();
    private readonly Scene _scene = CoreTestKit.NewScene();

    /// <summary>
    /// All recorders share one journal, so entries from different objects keep their true order.
    /// The cast is needed because AddComponent does not return the instance as a Recorder.
    /// </summary>
    private Recorder Add(string tag)
    {
        var obj = new SceneObject(tag);
        var r = obj.AddComponent(new Recorder { Journal = _journal, Tag = tag });
        _scene.Add(obj);
        return (Recorder)r;
    }

    /// <summary>
    /// The entry comes after the yield, so it marks the moment the scene resumes the routine, not
    /// the moment it is started.
    /// </summary>
    private static IEnumerator<IWait?> Routine(List<string> journal)
    {
        yield return null;
        journal.Add("routine");
    }

    /// <summary>Runs its step as the scene's input source.</summary>
    [Fact]
    public void One_frame_runs_input_fixed_start_update_timers_tweens_then_late_update()
    {
        var old = Add("old");
        var button = new SceneObject("Button").AddComponent<UiButton>();
        button.OnClick.AddListener(() => _journal.Add("input"));
        _scene.Add(button.SceneObject);
        _scene.Begin();
        // Added after Begin, so its start is still due when the frame runs. That is why the
        // expected list has new.start after the fixed step and no new.fixed.
        Add("new");
        old.StartRoutine(Routine(_journal));
        // Delays of zero make both timers due in the very next frame.
        _scene.Timers.After(0f, () => _journal.Add("delayed"));
        old.Invoke("named", () => _journal.Add("named"), 0f);
        _scene.Tweens.Value(null, 0f, 1f, 1f, _ => _journal.Add("tween"));
        _scene.InputSource = new TestInput { OnSample = s =>
        {
            // The clock has already reached the time of the frame being sampled.
            _journal.Add($"source {s.Clock.FrameCount} {s.Clock.Time}");
            s.Input.Click(new Vector2(640, 360));
        } };
        // Drops the entries written during set-up, leaving just those of the frame below.
        _journal.Clear();

        // A frame exactly one fixed step long produces a single fixed entry.
        _scene.Frame(GameClock.FixedStep);

        Assert.Equal(
            new[] { $"source 1 {GameClock.FixedStep}", "input", "old.fixed", "new.start", "old.update", "new.update", "delayed", "named", "routine", "tween", "old.late", "new.late" },
            _journal);
    }

    [Fact]
    public void Keys_pressed_and_clicks_last_the_frame_they_came_in_and_the_scene_forgets_them()
    {
        var clicks = 0;
        var button = new SceneObject("Button").AddComponent<UiButton>();
        button.OnClick.AddListener(() => clicks++);
        _scene.Add(button.SceneObject);
        var seen = new List<bool>();
        // The key is read from inside the update step, where game code would see it, once per
        // frame.
        Add("r").OnEveryUpdate = () => seen.Add(_scene.Input.GetKeyDown("N"));
        _scene.Begin();
        _scene.Input.PressKey("N");
        _scene.Input.Click(new Vector2(640, 360));

        _scene.Frames(3);

        Assert.Equal(1, clicks);
        Assert.Equal(new[] { true, false, false }, seen);
        Assert.Empty(_scene.Input.KeysPressed);
        Assert.Empty(_scene.Input.Clicks);
    }

    [Fact]
    public void What_the_source_holds_stays_from_frame_to_frame_without_a_source()
    {
        _scene.Begin();
        _scene.InputSource = new TestInput { MouseDown = true };
        _scene.Frames(1);
        // With the source gone nothing sets the button again, so the state must persist by itself.
        _scene.InputSource = null;

        _scene.Frames(2);

        Assert.True(_scene.Input.MouseButtonDown);
    }

    /// <summary>
    /// Time adds up across frames and is spent in steps of 0.02 s. Three frames of 0.01 s make 0.03
    /// s: one step, with 0.01 s left over. A frame of 0.25 s is cut to 0.1 s and gives five steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 3, 5)]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.01f, 3, 1)]
    [InlineData(0.1f, 1, 5)]
    // Longer frames count as 0.1 s.
    [InlineData(0.25f, 1, 5)]
    [InlineData(3f, 2, 10)]
    public void Fixed_steps_run_at_50_hz_from_an_accumulator(float dt, int frames, int expectedSteps)
    {
        Add("r");

        _scene.Frames(frames, dt);

        Assert.Equal(expectedSteps, _journal.Count(s => s == "r.fixed"));
    }

    /// <summary>
    /// Each row runs 25 frames of 0.02 s, half a second of real time. At scale 0.5 that is 0.25 s
    /// of scaled time: twelve whole steps, with half a step left in the accumulator.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 25)]
    [InlineData(0.5f, 0.25f, 12)]
    [InlineData(0f, 0f, 0)]
    public void Time_scale_slows_scaled_time_and_fixed_steps_while_unscaled_time_runs(float scale, float scaledAfterHalfSecond, int fixedSteps)
    {
        Add("r");
        _scene.Clock.TimeScale = scale;

        _scene.Frames(25, 0.02f);

        Assert.Equal(scaledAfterHalfSecond, _scene.Clock.Time, 4);
        Assert.Equal(0.5f, _scene.Clock.UnscaledTime, 4);
        Assert.Equal(0.02f * scale, _scene.Clock.DeltaTime, 6);
        Assert.Equal(fixedSteps, _journal.Count(s => s == "r.fixed"));
    }

    [Fact]
    public void A_paused_clock_freezes_delayed_calls_until_time_runs_again()
    {
        var fired = 0;
        // The delay is counted in scaled time, so paused frames use up none of it and the full 0.1
        // s is still due after the pause.
        _scene.Timers.After(0.1f, () => fired++);
        _scene.Clock.TimeScale = 0f;
        _scene.Frames(30);
        Assert.Equal(0, fired);

        _scene.Clock.TimeScale = 1f;
        _scene.Frames(6);
        Assert.Equal(1, fired);
    }
}
