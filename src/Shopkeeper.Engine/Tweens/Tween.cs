using System.Numerics;

namespace Shopkeeper.Engine;

public enum TweenKind
{
    Move,
    LocalMove,
    Scale,
    Rotate,
    LocalRotate,
    Value,
}

/// <summary>One running tween; its start value is read when it is made.</summary>
public sealed class Tween
{
    internal SceneObject? Target;
    internal TweenKind Kind;
    internal Vector3 From;
    internal Vector3 To;
    internal Quaternion FromRotation;
    internal float Duration;
    internal float Elapsed;
    internal Ease Ease;
    internal Action? Completed;
    internal Action<float>? ValueSetter;
    internal bool Ignore;

    public bool IsActive { get; internal set; } = true;
    public SceneObject? TargetObject => Target;

    /// <summary>Calls <paramref name="callback"/> once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action callback)
    {
        Completed += callback;
        return this;
    }

    /// <summary>Runs on unscaled time (it keeps going while the game is paused).</summary>
    public Tween SetUnscaled()
    {
        Ignore = true;
        return this;
    }
}
