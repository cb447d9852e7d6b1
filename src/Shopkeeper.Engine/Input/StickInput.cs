using System.Numerics;

namespace Shopkeeper.Engine.Input;

/// <summary>Steering that does not come from the pointer: the steering keys, or a stick reading a script replays.
/// Axes in [-1, 1] with y forward; <see cref="Held"/> says whether it counts as a held pointer.</summary>
public readonly record struct StickInput(Vector2 Axes, bool Held)
{
    /// <summary>The steering keys as a stick: a full deflection towards the keys held, always held; none when no
    /// key is down (or opposite keys cancel out).</summary>
    public static StickInput? FromKeys(bool right, bool left, bool forward, bool back)
    {
        var axes = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (forward ? 1f : 0f) - (back ? 1f : 0f));
        return axes == Vector2.Zero ? null : new StickInput(Vector2.Normalize(axes), Held: true);
    }
}
