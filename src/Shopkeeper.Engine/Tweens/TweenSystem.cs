using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Timing;

namespace Shopkeeper.Engine.Tweens;

/// <summary>Move, scale and rotate tweens on scene objects. Steps after the timers and before the after-update
/// steps; the start value is read when the tween is made.</summary>
public sealed class TweenSystem
{
    private readonly GameClock _clock;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _finished = new();
    // Ended tweens are made over for the next request: boxes and coins start tweens every few frames.
    private readonly Stack<Tween> _free = new();

    public TweenSystem(GameClock clock) => _clock = clock;

    public int Count => _tweens.Count;

    /// <summary>World position to <paramref name="to"/>.</summary>
    public Tween Move(SceneObject target, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Add(target, TweenKind.Move, target.Position, to, duration, ease);

    public Tween LocalMove(SceneObject target, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Add(target, TweenKind.LocalMove, target.LocalPosition, to, duration, ease);

    /// <summary>Local scale to <paramref name="to"/>; with <see cref="Ease.Punch"/> it shakes towards it and back.</summary>
    public Tween Scale(SceneObject target, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Add(target, TweenKind.Scale, target.LocalScale, to, duration, ease);

    /// <summary>World rotation to the Euler angles <paramref name="eulerTo"/>, each axis the short way round.</summary>
    public Tween Rotate(SceneObject target, Vector3 eulerTo, float duration, Ease ease = Ease.OutQuad) =>
        AddRotation(target, TweenKind.Rotate, target.EulerAngles, eulerTo, duration, ease);

    public Tween LocalRotate(SceneObject target, Vector3 eulerTo, float duration, Ease ease = Ease.OutQuad) =>
        AddRotation(target, TweenKind.LocalRotate, target.LocalEulerAngles, eulerTo, duration, ease);

    /// <summary>World rotation about one axis (0 = X, 1 = Y, 2 = Z) to <paramref name="degrees"/>, the other two kept.</summary>
    public Tween RotateAxis(SceneObject target, int axis, float degrees, float duration, Ease ease = Ease.OutQuad)
    {
        var from = target.EulerAngles;
        var to = from;
        if (axis == 0)
        {
            to.X = degrees;
        }
        else if (axis == 1)
        {
            to.Y = degrees;
        }
        else
        {
            to.Z = degrees;
        }
        return AddRotation(target, TweenKind.Rotate, from, to, duration, ease);
    }

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="setter"/> each step.</summary>
    public Tween Value(SceneObject? owner, float from, float to, float duration, Action<float> setter, Ease ease = Ease.Linear)
    {
        var t = Add(owner, TweenKind.Value, new Vector3(from, 0, 0), new Vector3(to, 0, 0), duration, ease);
        t.ValueSetter = setter;
        return t;
    }

    public bool IsTweening(SceneObject target)
    {
        foreach (var t in _tweens)
        {
            if (t.IsActive && t.Target == target)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Stops every tween on <paramref name="target"/> where it is, without completion callbacks.</summary>
    public int Kill(SceneObject target)
    {
        var n = 0;
        foreach (var t in _tweens)
        {
            if (t.IsActive && t.Target == target)
            {
                t.IsActive = false;
                n++;
            }
        }
        return n;
    }

    internal void Clear()
    {
        foreach (var t in _tweens)
        {
            t.IsActive = false;
            _free.Push(t);
        }
        _tweens.Clear();
    }

    private Tween AddRotation(SceneObject target, TweenKind kind, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        // Each axis turns the short way: 350 to 10 goes through 0, not back through 180.
        var delta = new Vector3(ShortDelta(from.X, to.X), ShortDelta(from.Y, to.Y), ShortDelta(from.Z, to.Z));
        return Add(target, kind, from, from + delta, duration, ease);
    }

    private static float ShortDelta(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }
        return d;
    }

    private Tween Add(SceneObject? target, TweenKind kind, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        var t = _free.Count > 0 ? _free.Pop() : new Tween();
        t.Reset(target, kind, from, to, Math.Max(0f, duration), ease);
        _tweens.Add(t);
        return t;
    }

    internal void Step()
    {
        if (_tweens.Count == 0)
        {
            return;
        }
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive)
            {
                continue;
            }
            t.Elapsed += t.Ignore ? _clock.UnscaledDeltaTime : _clock.DeltaTime;
            var p = t.Duration <= 0f ? 1f : Math.Min(1f, t.Elapsed / t.Duration);
            if (p > 0.99999f)
            {
                // Fifty steps of 0.02 s sum to 0.99999994 in floats; the tween has still ended.
                p = 1f;
            }
            Apply(t, p);
            if (p >= 1f)
            {
                t.IsActive = false;
                t.Finishing = true;
                _finished.Add(t);
            }
        }
        RemoveEnded();
        if (_finished.Count == 0)
        {
            return;
        }
        // Completion callbacks run after every tween has stepped, so one may start new tweens on the same object.
        for (var i = 0; i < _finished.Count; i++)
        {
            var t = _finished[i];
            t.Completed?.Invoke();
            if (t.CompletedOnTarget != null && t.Target != null)
            {
                t.CompletedOnTarget(t.Target);
            }
        }
        // Only now may they be made over: a callback started above must not get a tween whose callbacks still run.
        for (var i = 0; i < _finished.Count; i++)
        {
            _free.Push(_finished[i]);
        }
        _finished.Clear();
    }

    /// <summary>Drops ended tweens from the running list, keeping order; killed ones are free at once, finished
    /// ones after their callbacks.</summary>
    private void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                _tweens[kept++] = t;
            }
            else if (!t.Finishing)
            {
                _free.Push(t);
            }
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    private static void Apply(Tween t, float p)
    {
        // The last step lands on the end value itself, not on a float sum that misses it by a rounding error.
        var v = p < 1f ? t.From + (t.To - t.From) * Easing.Evaluate(t.Ease, p) : t.Ease == Ease.Punch ? t.From : t.To;
        switch (t.Kind)
        {
            case TweenKind.Move:
                t.Target!.Position = v;
                break;
            case TweenKind.LocalMove:
                t.Target!.LocalPosition = v;
                break;
            case TweenKind.Scale:
                t.Target!.LocalScale = v;
                break;
            case TweenKind.Rotate:
                t.Target!.Rotation = MathUtil.Euler(v);
                break;
            case TweenKind.LocalRotate:
                t.Target!.LocalRotation = MathUtil.Euler(v);
                break;
            case TweenKind.Value:
                t.ValueSetter?.Invoke(v.X);
                break;
        }
    }
}
