using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Flights;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Stalls;

/// <summary>Boxes thrown from a carried stack onto a stall, the player's and an employee's alike: the top box leaves
/// from above the thrower at the stack's next height for the stall's next free slot, which is reserved as it
/// leaves; when it lands it goes back to the pool and the stall shows one more item.</summary>
public sealed class StallBoxFlights
{
    private readonly ThrowFlights<Stall> _flights;
    private readonly ThrowFlights<Stall>.Arrival _land;
    private readonly IScene _scene;

    /// <param name="turn">How a flying box turns on the way; none keeps its rotation.</param>
    public StallBoxFlights(IBezier curve, IScene scene, ThrowFlights<Stall>.Turn? turn = null)
    {
        _flights = new ThrowFlights<Stall>(curve, turn: turn);
        _land = Land;
        _scene = scene;
    }

    /// <summary>Flights under way.</summary>
    public int Count => _flights.Count;

    /// <summary>Throws the top box of <paramref name="stack"/>, held by a thrower at <paramref name="own"/>, onto
    /// <paramref name="stall"/>; false when the stack gave none. The caller has checked that the stall has room.</summary>
    public bool ThrowOne(ItemStack stack, Vector3 own, Stall stall)
    {
        var box = stack.GetFromStack();
        if (box == null)
        {
            return false;
        }
        var slot = stall.GetNextToFill();
        _flights.Throw(box, new Vector3(own.X, stack.NextStackHeight, own.Z), slot, stall, _land);
        stall.MarkLikeFilling();
        return true;
    }

    public void Step(float speed, float dt) => _flights.Step(speed, dt);

    private void Land(SceneObject box, SceneObject? slot, Stall stall)
    {
        // Back to the pool, which also switches it off.
        _scene.ReturnBox(box);
        stall.ItemLanded();
    }
}
