using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Tweens;

public enum TweenKind
{
    Move,
    LocalMove,
    Scale,
    Rotate,
    LocalRotate,
    Value,
}

/// <summary>One running tween; its start value is read when it is made. Once it has ended (finished or killed) the
/// tween system makes it over for a later tween, so set it up where it is made and do not keep it.</summary>
public sealed class Tween
{
    internal SceneObject? Target;
    internal TweenKind Kind;
    internal Vector3 From;
    internal Vector3 To;
    internal float Duration;
    internal float Elapsed;
    internal Ease Ease;
    internal Action? Completed;
    internal Action<SceneObject>? CompletedOnTarget;
    internal Action<float>? ValueSetter;
    internal bool Ignore;
    /// <summary>Ended this step, its completion callbacks still to run.</summary>
    internal bool Finishing;

    public bool IsActive { get; internal set; } = true;

    internal void Reset(SceneObject? target, TweenKind kind, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        Target = target;
        Kind = kind;
        From = from;
        To = to;
        Duration = duration;
        Elapsed = 0f;
        Ease = ease;
        Completed = null;
        CompletedOnTarget = null;
        ValueSetter = null;
        Ignore = false;
        Finishing = false;
        IsActive = true;
    }
    /// <summary>Calls <paramref name="callback"/> once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action callback)
    {
        Completed += callback;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> with the tween's object once when the tween reaches its end; a
    /// callback that needs nothing else can be one shared static function.</summary>
    public Tween OnComplete(Action<SceneObject> callback)
    {
        CompletedOnTarget += callback;
        return this;
    }

    /// <summary>Runs on unscaled time (it keeps going while the game is paused).</summary>
    public Tween SetUnscaled()
    {
        Ignore = true;
        return this;
    }
}
