using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Flights;
using Shopkeeper.Game.Items;

namespace Shopkeeper.Game.Supply;

/// <summary>Crates thrown from a carried pile into a rack, one at a time: a crate's room is kept when it leaves the
/// hands and counted when it lands. Shared by the shopkeeper and the forklift.</summary>
public sealed class CrateFlights
{
    private readonly ThrowFlights<Rack> _flights;
    private readonly ThrowFlights<Rack>.Arrival _land;
    private readonly IGameCues _cues;

    public CrateFlights(IBezier curve, IGameCues cues)
    {
        _flights = new ThrowFlights<Rack>(curve, shrinks: true);
        _land = Land;
        _cues = cues;
    }

    /// <summary>Flights under way.</summary>
    public int Count => _flights.Count;

    /// <summary>Whether <paramref name="stack"/> holds crates that <paramref name="rack"/> has room for.</summary>
    public static bool CanThrow(ItemStack stack, Rack rack) => !rack.GivesOwnItems && Crate.Is(stack.Top()) && rack.CrateRoom > 0;

    /// <summary>Throws the top crate of <paramref name="stack"/> into <paramref name="rack"/>; false, changing
    /// nothing, when there is no crate on top or no room.</summary>
    public bool ThrowOne(ItemStack stack, Rack rack)
    {
        if (!CanThrow(stack, rack) || !rack.Promise())
        {
            return false;
        }
        var from = stack.SceneObject.Position;
        var crate = stack.GetFromStack()!;
        _flights.Throw(crate, new Vector3(from.X, stack.NextStackHeight, from.Z), rack.Landing, rack, _land);
        return true;
    }

    public void Step(float speed, float dt) => _flights.Step(speed, dt);

    private void Land(SceneObject crate, SceneObject? to, Rack rack)
    {
        rack.Land(crate);
        _cues.OnBoxLanded.Raise(Cue.At(rack.Landing));
    }
}
