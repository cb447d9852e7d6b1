/*
 * Checks when a scene's delayed calls, repeating calls and routines run, and what ends them. The
 * constructor begins a scene holding one component; a test schedules work through the scene's
 * timers or that component, steps the frames by hand, and compares the record with exact frame
 * numbers or an exact order. Mark writes the current frame number into a list the helper routines
 * share, while tests about order keep a local list of names. Two tests put a hand-set wall clock
 * under the game clock, so that wall time and frame time can part.
 */
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Timing;

namespace Shopkeeper.Engine.Tests;

public sealed class TimerTests
{
    private sealed class Owner : Component
    {
    }

    private readonly Scene _scene;
    private readonly Owner _owner;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this list starts empty and
    /// the frame count starts at zero every time.
    /// </summary>
    private readonly List<long> _fired = new();

    public TimerTests()
    {
        (_scene, _owner) = CoreTestKit.SceneWith<Owner>();
        _scene.Begin();
    }

    private void Mark() => _fired.Add(_scene.Clock.FrameCount);

    /// <summary>
    /// At 60 Hz a delay times 60 is the frame: 0.2 s is 12, 0.25 s is 15. A delay of zero does not
    /// run inside After but on the next frame, 1. Running 90 frames, well past the longest delay,
    /// shows that no call comes twice.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.2f, 12)]
    [InlineData(0.25f, 15)]
    [InlineData(1f, 60)]
    public void A_delayed_call_runs_once_on_the_frame_that_reaches_its_time(float delay, long frame)
    {
        _scene.Timers.After(delay, Mark);
        _scene.Frames(90);
        Assert.Equal(new[] { frame }, _fired);
    }

    [Fact]
    public void A_repeating_call_fires_after_its_delay_then_at_its_rate()
    {
        // 60 Hz: 0.2 s is frame 12, then every 0.1 s is every 6 frames.
        _owner.InvokeRepeating("tick", Mark, 0.2f, 0.1f);
        _scene.Frames(60);
        Assert.Equal(new long[] { 12, 18, 24, 30, 36, 42, 48, 54, 60 }, _fired);
        Assert.True(_owner.IsInvoking("tick"));
    }

    [Fact]
    public void CancelInvoke_cancels_only_that_name_on_that_component()
    {
        var other = new SceneObject("Other").AddComponent<Owner>();
        _scene.Add(other.SceneObject);
        var fired = new List<string>();
        _owner.Invoke("x", () => fired.Add("owner.x"), 0.1f);
        _owner.Invoke("y", () => fired.Add("owner.y"), 0.1f);
        other.Invoke("x", () => fired.Add("other.x"), 0.1f);

        // Takes effect at once: the checks below read IsInvoking before any frame has run.
        _owner.CancelInvoke("x");

        Assert.False(_owner.IsInvoking("x"));
        Assert.True(_owner.IsInvoking("y"));
        Assert.True(other.IsInvoking("x"));
        _scene.Frames(10);
        Assert.Equal(new[] { "owner.y", "other.x" }, fired);
        Assert.False(_owner.IsInvoking("y"));
    }

    [Fact]
    public void A_repeating_call_cancelled_from_its_own_callback_stops()
    {
        _owner.InvokeRepeating("once", () =>
        {
            Mark();
            _owner.CancelInvoke("once");
        }, 0.1f, 0.05f);

        // One long frame makes the call due several times at once; the cancel still ends it.
        _scene.Frame(0.1f);
        // Left alone, the call would come due again at 0.15 and 0.2 s, both inside this second
        // frame. The callback cancelled it at 0.1 s, so neither may run.
        _scene.Frame(0.1f);
        _scene.Frames(30);

        Assert.Single(_fired);
        Assert.False(_owner.IsInvoking("once"));
    }

    [Fact]
    public void Calls_due_together_run_in_the_order_they_were_made()
    {
        var order = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            // The lambda captures the variable, not its value. Without this copy all the calls
            // would share i and add 40.
            var n = i;
            _scene.Timers.After(0.5f, () => order.Add(n));
        }
        _scene.Frames(30);
        Assert.Equal(Enumerable.Range(0, 40), order);
    }

    /// <summary>
    /// The wait is only handed over here; the scene's timers decide when the iterator is resumed,
    /// and Mark then records that frame.
    /// </summary>
    private IEnumerator<IWait?> WaitThenMark(IWait wait)
    {
        yield return wait;
        Mark();
    }

    [Theory]
    [InlineData("seconds", 1f, 12)]
    [InlineData("seconds", 0.5f, 24)]
    // Without a host's wall clock, wall time is the unscaled time of the 60 Hz frames, however fast game time runs.
    [InlineData("wall", 0f, 15)]
    [InlineData("wall", 1f, 15)]
    [InlineData("wall", 2f, 15)]
    public void A_routine_waits_seconds_of_scaled_time_or_milliseconds_of_wall_time(string wait, float timeScale, long frame)
    {
        _scene.Clock.TimeScale = timeScale;
        // At half speed 0.2 s of game time takes 0.4 s of frames, which is frame 24. The 250 ms of
        // wall time are 15 frames of 1/60 s at any time scale, even zero.
        _owner.StartRoutine(WaitThenMark(wait == "seconds" ? new WaitSeconds(0.2f) : new WaitRealMilliseconds(250)));
        _scene.Frames(40);
        Assert.Equal(new[] { frame }, _fired);
    }

    [Fact]
    public void The_hosts_wall_time_stands_still_while_the_game_is_paused_and_goes_on_from_there()
    {
        var host = new HandWallClock { Milliseconds = 1000 };
        var clock = new GameClock(host);
        var seen = new List<double>();
        // Running, running, three seconds under the pause menu, running again.
        foreach (var (ms, paused) in new[] { (0, false), (500, false), (1000, true), (1000, true), (1000, true), (16, false) })
        {
            host.Milliseconds += ms;
            clock.Advance(1f / 60f, paused);
            seen.Add(clock.Wall.Milliseconds);
        }

        // The host has gone on 4516 ms from zero by the last step, 3000 of them under the pause,
        // which leaves 1516.
        Assert.Equal([1000, 1500, 1500, 1500, 1500, 1516], seen);
        host.Milliseconds += 100;
        // Read without an Advance in between: the wall time follows the host between frames too.
        Assert.Equal(1616, clock.Wall.Milliseconds);
        // Paused again (the frame that finds the menu open counts from the one before): between two frames, too,
        // the host's time goes on and the game's stands.
        clock.Advance(1f / 60f, paused: true);
        host.Milliseconds += 700;
        // The 100 ms since the last running frame are counted to the pause as well, so the reading
        // goes back from 1616 to 1516 and the later 700 ms add nothing.
        Assert.Equal(1516, clock.Wall.Milliseconds);
    }

    [Fact]
    public void A_routine_waits_wall_milliseconds_of_the_hosts_clock_even_while_game_time_stands_still()
    {
        var wall = new HandWallClock { Milliseconds = 1000 };
        var (scene, owner) = CoreTestKit.SceneWith<Owner>(new GameClock(wall));
        scene.Begin();
        scene.Clock.TimeScale = 0f;
        var fired = new List<long>();
        // StartRoutine runs the body up to its first yield, so the wait counts from wall time
        // 1000, before any frame.
        owner.StartRoutine(Wait());

        // Wall time 1125 (waiting), 1250 (done on the second frame, exactly 250 ms on), whatever the frames say.
        for (var i = 0; i < 5; i++)
        {
            wall.Milliseconds += 125;
            scene.Frame(1f / 60f);
        }

        Assert.Equal(new long[] { 2 }, fired);

        IEnumerator<IWait?> Wait()
        {
            yield return new WaitRealMilliseconds(250);
            fired.Add(scene.Clock.FrameCount);
        }
    }

    /// <summary>
    /// Never ends by itself, so a test can see what stops it. It marks before it yields, so the
    /// moment of starting is recorded as well.
    /// </summary>
    private IEnumerator<IWait?> EveryFrame()
    {
        while (true)
        {
            Mark();
            yield return null;
        }
    }

    [Fact]
    public void A_routine_yielding_nothing_resumes_once_per_frame_even_when_started_in_an_update()
    {
        var r = new Recorder();
        _scene.Add(new SceneObject("R"));
        _scene.Find("/R")!.AddComponent(r);
        _scene.Frame(0.01f);
        // The routine starts inside the update of frame 2 and marks it there. If the same frame
        // also resumed it, 2 would stand in the list twice.
        r.OnNextUpdate = () => r.StartRoutine(EveryFrame());

        _scene.Frames(3, 0.01f);

        Assert.Equal(new long[] { 2, 3, 4 }, _fired);
    }

    [Fact]
    public void A_routine_ends_when_its_owner_object_is_deactivated()
    {
        var routine = _owner.StartRoutine(EveryFrame());
        _scene.Frames(2);
        _owner.SceneObject.SetActive(false);
        // Switching the object on again must not revive the routine: the marks stay at 0 (the
        // start), 1 and 2.
        _owner.SceneObject.SetActive(true);
        _scene.Frames(3);

        Assert.Equal(new long[] { 0, 1, 2 }, _fired);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, _scene.Timers.RoutineCount);
    }

    /// <summary>
    /// The calls are made in the reverse of their due order, and through both After and Invoke, so
    /// only sorting by due time across the two gives this result. The first frame ends at 0.08 s
    /// and leaves the 0.09 s call for the second.
    /// </summary>
    [Fact]
    public void Calls_falling_due_in_one_long_frame_run_in_the_order_they_fell_due()
    {
        var order = new List<string>();
        _scene.Timers.After(0.09f, () => order.Add("0.09"));
        _scene.Timers.After(0.06f, () => order.Add("0.06"));
        _owner.Invoke("Soon", () => order.Add("0.03"), 0.03f);
        _scene.Frame(0.08f);
        Assert.Equal(["0.03", "0.06"], order);
        _scene.Frame(0.08f);
        Assert.Equal(["0.03", "0.06", "0.09"], order);
    }

    [Fact]
    public void A_call_cancelled_by_an_earlier_call_of_its_own_batch_does_not_run()
    {
        var order = new List<string>();
        _owner.Invoke("First", () =>
        {
            order.Add("first");
            _owner.CancelInvoke("Second");
        }, 0.1f);
        _owner.Invoke("Second", () => order.Add("second"), 0.1f);
        _owner.InvokeRepeating("Third", () => order.Add("third"), 0.1f, 0.1f);
        // Reaches 0.1 s, when all three are due, but not 0.2 s, so the repeating call runs once.
        // It also shows that the rest of the batch goes on after the cancelled call.
        _scene.Frame(0.15f);
        Assert.Equal(["first", "third"], order);
        Assert.False(_owner.IsInvoking("Second"));
    }

    [Fact]
    public void A_disabled_component_keeps_its_named_calls_but_not_its_routines()
    {
        _owner.Invoke("Later", Mark, 0.05f);
        _owner.StartRoutine(EveryFrame());
        _scene.Frame(0.01f);
        // Only the difference from this count matters below: ten more frames of a living routine
        // would add ten marks, the named call adds one.
        var marksBefore = _fired.Count;
        _owner.Enabled = false;
        _scene.Frames(10, 0.01f);
        // The routine stopped with the disable; the named call still came due once.
        Assert.Equal(marksBefore + 1, _fired.Count);
        Assert.Equal(0, _scene.Timers.RoutineCount);
        Assert.Equal(0, _scene.Timers.PendingCount);
    }

    [Fact]
    public void A_call_cancelled_by_one_due_with_it_stays_cancelled_though_a_new_call_is_asked_for_at_once()
    {
        var fired = new List<string>();
        // Both due on the same frame; the first cancels the second and asks for a new, later call. The ended call
        // must not come back as the new one while the frame's due calls are still being run.
        _owner.Invoke("first", () =>
        {
            fired.Add("first");
            _owner.CancelInvoke("second");
            _owner.Invoke("third", () => fired.Add("third"), 0.5f);
        }, 0.1f);
        _owner.Invoke("second", () => fired.Add("second"), 0.1f);

        _scene.Frames(6);
        Assert.Equal(new[] { "first" }, fired);
        // The third call is asked for at 0.1 s and due 0.5 s later, at 0.6 s, which is frame 36:
        // the last of these 30.
        _scene.Frames(30);
        Assert.Equal(new[] { "first", "third" }, fired);
    }
}
