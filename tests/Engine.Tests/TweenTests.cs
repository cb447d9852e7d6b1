/*
 * Checks that tweens of position, scale and rotation follow their ease, land on their end value,
 * call back once, and can be killed for one target alone. The constructor puts a target and a
 * separate object named Parent into a begun scene; each test starts tweens through the scene and
 * steps frames, since a tween moves only when a frame runs. Start builds any kind of tween by name
 * for the test that runs over all kinds. The later tests look at time scale, tweens of no length,
 * and tweens started from the completion of another.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Tweens;

namespace Shopkeeper.Engine.Tests;

public sealed class TweenTests
{
    private readonly Scene _scene = CoreTestKit.NewScene();
    private readonly SceneObject _target;

    public TweenTests()
    {
        // Parent is moved and turned so that local and world values differ once the target hangs
        // under it. Until Start does that, both are roots and their local values are their world
        // values.
        var parent = new SceneObject("Parent") { LocalPosition = new(0.5f, 0, 0), LocalRotation = MathUtil.Euler(0, 20, 0) };
        _target = new SceneObject("Target") { LocalPosition = new(1, 2, 3), LocalRotation = MathUtil.Euler(0, 350, 0) };
        _scene.Add(_target);
        _scene.Add(parent);
        _scene.Begin();
    }

    private static readonly Vector3 EndPoint = new(4.1f, -2.3f, 0.7f);

    /// <summary>Starts the tween of that kind and says where it must end and how to read it back.</summary>
    private (Tween Tween, Func<Vector3> Read, Vector3 End) Start(string kind, float duration, Ease ease)
    {
        var local = _scene.Find("/Parent")!;
        switch (kind)
        {
            case "Move":
                return (_scene.Tweens.Move(_target, EndPoint, duration, ease), () => _target.Position, EndPoint);
            case "LocalMove":
                // Keeping the local values rather than the world pose moves the target in the
                // world, so a tween that mixed up local and world space would miss its end.
                _target.SetParent(local, keepWorld: false);
                return (_scene.Tweens.LocalMove(_target, EndPoint, duration, ease), () => _target.LocalPosition, EndPoint);
            case "Scale":
                return (_scene.Tweens.Scale(_target, new(0.3f, 1.7f, 2.2f), duration, ease), () => _target.LocalScale, new(0.3f, 1.7f, 2.2f));
            case "Rotate":
                // 350 to 10 turns the short way, through 0.
                return (_scene.Tweens.Rotate(_target, new(0, 10, 0), duration, ease), () => _target.EulerAngles, new(0, 10, 0));
            // Axis 1 is the Y axis: the end is read back as 10 degrees about Y, from the 350 the
            // target starts with.
            case "RotateAxis":
                return (_scene.Tweens.RotateAxis(_target, 1, 10f, duration, ease), () => _target.EulerAngles, new(0, 10, 0));
            // Any other name comes here too, so a misspelt kind in the test data would run as a
            // local rotation instead of failing.
            default:
                _target.SetParent(local, keepWorld: false);
                return (_scene.Tweens.LocalRotate(_target, new(30, 45, 0), duration, ease), () => _target.LocalEulerAngles, new(30, 45, 0));
        }
    }

    [Theory]
    [InlineData("Move", Ease.OutQuad)]
    [InlineData("Move", Ease.OutBounce)]
    [InlineData("LocalMove", Ease.OutBack)]
    [InlineData("Scale", Ease.OutElastic)]
    [InlineData("Scale", Ease.InOutQuad)]
    [InlineData("Rotate", Ease.Linear)]
    [InlineData("RotateAxis", Ease.OutCubic)]
    [InlineData("LocalRotate", Ease.InBack)]
    public void A_tween_reaches_its_end_value_exactly_at_the_end_and_completes_once(string kind, Ease ease)
    {
        var (tween, read, end) = Start(kind, 0.5f, ease);
        var completions = new List<Vector3>();
        // Reads the value inside the callback, which proves that the target already stands at its
        // end when the completion runs.
        tween.OnComplete(() => completions.Add(read()));
        var rotation = kind.Contains("Rotate", StringComparison.Ordinal);

        // 0.5 s at 60 Hz: still moving after frame 29, at the end on frame 30.
        _scene.Frames(29);
        Assert.True(_scene.Tweens.IsTweening(_target));
        Assert.Empty(completions);
        _scene.Frame(1f / 60f);

        Assert.False(_scene.Tweens.IsTweening(_target));
        Assert.Single(completions);
        if (rotation)
        {
            // Angles pass through a quaternion and back, which costs some rounding, so rotations
            // get a tolerance. Positions and scales must match exactly, whatever overshoot the
            // ease had on the way.
            Assert.True(Vector3.Distance(end, completions[0]) < 1e-3f, $"expected {end}, found {completions[0]}");
        }
        else
        {
            Assert.Equal(end, completions[0]);
        }
        _scene.Frames(30);
        Assert.Single(completions);
        Assert.Equal(0, _scene.FaultCount);
    }

    [Fact]
    public void Kill_stops_where_the_tween_is_without_its_callback()
    {
        var completed = 0;
        _scene.Tweens.Move(_target, EndPoint, 1f).OnComplete(() => completed++);
        _scene.Frames(30);
        var halfway = _target.Position;

        // Kill returns how many tweens it ended. The 90 frames after it would have carried a
        // living tween past its 1 s end.
        Assert.Equal(1, _scene.Tweens.Kill(_target));
        _scene.Frames(90);

        Assert.Equal(halfway, _target.Position);
        // Guards the test itself: had the tween already been at its end, standing still would
        // prove nothing.
        Assert.NotEqual(EndPoint, halfway);
        Assert.False(_scene.Tweens.IsTweening(_target));
        Assert.Equal(0, completed);
    }

    [Fact]
    public void A_punch_shakes_out_and_returns_to_the_start()
    {
        var start = _target.LocalScale;
        _scene.Tweens.Scale(_target, new Vector3(1.5f), 0.3f, Ease.Punch);
        var farthest = 0f;
        // 18 frames at 60 Hz are the whole 0.3 s, so the loop ends on the tween's last step. With
        // this ease the given 1.5 is a height to swing towards, not the end.
        for (var i = 0; i < 18; i++)
        {
            _scene.Frame(1f / 60f);
            farthest = MathF.Max(farthest, _target.LocalScale.X);
        }

        Assert.True(farthest > 1.2f);
        Assert.Equal(start, _target.LocalScale);
        Assert.False(_scene.Tweens.IsTweening(_target));
    }

    [Fact]
    public void Ended_tweens_are_made_over_without_their_old_callbacks_or_progress()
    {
        var log = new List<string>();
        var other = new SceneObject("Other");
        _scene.Add(other);
        // Killed after 10 of its 60 frames. If its callback or elapsed time stayed with a tween
        // that is used again, "killed" would show up in the log or a later tween would end early.
        _scene.Tweens.Move(_target, EndPoint, 1f).OnComplete(() => log.Add("killed"));
        _scene.Frames(10);
        _scene.Tweens.Kill(_target);
        // A completion step that starts the next tween on its own object, while its own tween is being wound up.
        _scene.Tweens.Scale(other, new Vector3(2f), 0.2f).OnComplete(o =>
        {
            log.Add("first " + o.Name);
            _scene.Tweens.Scale(o, Vector3.One, 0.2f).OnComplete(p => log.Add("second " + p.Name));
        });
        // One second covers both 0.2 s tweens, the second of which starts only when the first
        // completes.
        _scene.Frames(60);

        Assert.Equal(new[] { "first Other", "second Other" }, log);
        Assert.Equal(Vector3.One, other.LocalScale);
        Assert.Equal(0, _scene.Tweens.Count);
    }

    /// <summary>
    /// OutQuad gives 1 - (1 - t)²; at t = 0.25 that is 1 - 0.5625 = 0.4375.
    /// </summary>
    [Theory]
    // ease, share of the way after a quarter of the time
    [InlineData(Ease.Linear, 0.25f)]
    [InlineData(Ease.OutQuad, 0.4375f)]
    public void A_tween_partway_stands_at_its_eased_share_of_the_way(Ease ease, float share)
    {
        var from = _target.Position;
        _scene.Tweens.Move(_target, EndPoint, 1f, ease);
        _scene.Frames(25, 0.01f);
        var expected = from + (EndPoint - from) * share;
        Assert.True(Vector3.Distance(expected, _target.Position) < 1e-4f, $"{_target.Position} vs {expected}");
    }

    [Fact]
    public void Kill_and_IsTweening_see_only_their_own_target()
    {
        var other = _scene.Find("/Parent")!;
        _scene.Tweens.Move(_target, EndPoint, 1f, Ease.Linear);
        _scene.Tweens.Scale(_target, new Vector3(2), 1f, Ease.Linear);
        _scene.Tweens.Move(other, EndPoint, 1f, Ease.Linear);
        Assert.True(_scene.Tweens.IsTweening(_target));
        Assert.True(_scene.Tweens.IsTweening(other));

        // The move and the scale of this target are both ended, while the move of the other object
        // goes on, as its changed position shows below.
        Assert.Equal(2, _scene.Tweens.Kill(_target));
        Assert.False(_scene.Tweens.IsTweening(_target));
        Assert.True(_scene.Tweens.IsTweening(other));
        var at = other.Position;
        _scene.Frames(10, 0.01f);
        Assert.NotEqual(at, other.Position);
        Assert.Equal(0, _scene.Tweens.Kill(_target));
    }

    /// <summary>
    /// From 100 to -100 is 200 degrees one way and 160 the other. The short way goes up through
    /// 180, and a quarter of it is 40, hence 140. From 350 to 10 it is 20 degrees, a quarter being
    /// 5, hence 355.
    /// </summary>
    [Theory]
    // start and end angle about up, the angle a quarter of the way along the short way
    [InlineData(350f, 10f, 355f)]
    [InlineData(10f, 350f, 5f)]
    [InlineData(100f, -100f, 140f)]
    [InlineData(-100f, 100f, -140f)]
    public void A_rotation_turns_the_short_way_round(float from, float to, float quarter)
    {
        _target.LocalRotation = MathUtil.Euler(0, from, 0);
        _scene.Tweens.Rotate(_target, new Vector3(0, to, 0), 1f, Ease.Linear);
        _scene.Frames(25, 0.01f);
        // Compares directions instead of angles, because the same heading can be written as -140
        // or 220.
        var expected = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, quarter, 0));
        Assert.True(Vector3.Distance(expected, _target.Forward) < 1e-3f, $"{_target.Forward} vs {expected}");
    }

    [Fact]
    public void An_unscaled_tween_runs_while_the_game_is_paused_and_a_scaled_one_waits()
    {
        var other = _scene.Find("/Parent")!;
        var otherFrom = other.Position;
        _scene.Tweens.Move(_target, EndPoint, 0.5f, Ease.Linear).SetUnscaled();
        _scene.Tweens.Move(other, EndPoint, 0.5f, Ease.Linear);
        // Paused here means a time scale of zero. Frames still run, and their 0.6 s of unscaled
        // time are enough for the 0.5 s tween.
        _scene.Clock.TimeScale = 0f;
        _scene.Frames(60, 0.01f);
        Assert.Equal(EndPoint, _target.Position);
        Assert.Equal(otherFrom, other.Position);
    }

    [Fact]
    public void A_tween_of_no_time_lands_on_its_end_at_its_first_step_even_while_paused()
    {
        var completed = 0;
        _scene.Clock.TimeScale = 0f;
        _scene.Tweens.Move(_target, EndPoint, 0f).OnComplete(() => completed++);
        // Scaled time does not move at all in this frame, so the end must come from the length
        // being zero and not from time having passed.
        _scene.Frame(0.01f);
        Assert.Equal(EndPoint, _target.Position);
        Assert.Equal(1, completed);
        Assert.False(_scene.Tweens.IsTweening(_target));
    }

    [Fact]
    public void A_tween_started_by_a_completion_is_its_own_and_not_shared_with_the_next_one()
    {
        var other = _scene.Find("/Parent")!;
        // The move is started while the scale tween is still being wound up. If that ended tween
        // were given out for the move and then again for the next request, the two would overwrite
        // each other.
        _scene.Tweens.Scale(_target, new Vector3(2f), 0.1f, Ease.Linear).OnComplete(o =>
            _scene.Tweens.Move(o, EndPoint, 0.5f, Ease.Linear));
        _scene.Frames(10, 0.01f);
        // Next frame a tween of another object is made; the first object's move must go on to its end.
        _scene.Tweens.Scale(other, new Vector3(3f), 0.5f, Ease.Linear);
        // 0.6 s is longer than both 0.5 s tweens, so each target must have arrived at its own end.
        _scene.Frames(60, 0.01f);
        Assert.Equal(EndPoint, _target.Position);
        Assert.Equal(new Vector3(3f), other.LocalScale);
    }
}
