using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Cues;

/// <summary>What one cue carries: where in the world it happened (null for the interface: a button, a tutorial
/// step), the money it moved (0 when none), and the object it concerns (the pile, the stall, the marker, the
/// visitor) when there is one. A value: raising a cue allocates nothing.</summary>
public readonly record struct Cue(Vector3? Place, long Amount = 0, SceneObject? Source = null)
{
    /// <summary>A cue of the interface, heard the same wherever the camera is.</summary>
    public static readonly Cue Interface = new(null);

    /// <summary>A cue at <paramref name="source"/>'s place in the world, concerning it.</summary>
    public static Cue At(SceneObject source, long amount = 0) => new(source.Position, amount, source);
}
