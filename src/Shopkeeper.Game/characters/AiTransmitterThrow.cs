using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>An employee's box throw: the top box of its stack flies onto the stall's next free slot, reserving it
/// as it leaves and showing one more item there when it lands; a full stall refuses the throw.</summary>
public sealed class AiTransmitterThrow : Component, IItemThrow
{
    [SceneField] private float _flySpeed;
    [Inject] private IBezier _bezierCurve = null!;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IScene _IScene = null!;
#pragma warning restore IDE1006
    private ThrowFlights<Stall> _flights = null!;
    private ThrowFlights<Stall>.Arrival _land = null!;
    private ItemStack? _itemStack;

    /// <summary>Flights under way.</summary>
    internal int FlightCount => _flights.Count;

    protected override void Awake()
    {
        _flights = new ThrowFlights<Stall>(_bezierCurve);
        _land = Land;
        _itemStack = GetComponent<ItemStack>();
    }

    public void ThrowAt(SceneObject receiver)
    {
        var stall = receiver.GetComponent<Stall>();
        if (stall == null || stall.IsFilled || _itemStack == null || _itemStack.IsEmpty)
        {
            return;
        }
        var box = _itemStack.GetFromStack();
        if (box == null)
        {
            return;
        }
        var slot = stall.GetNextToFill();
        stall.MarkLikeFilling();
        var own = Position;
        _flights.Throw(box, new Vector3(own.X, _itemStack.NextStackHeight, own.Z), slot, stall, _land);
    }

    protected override void Update() => _flights.Step(_flySpeed, Scene.Clock.DeltaTime);

    private void Land(SceneObject box, SceneObject? slot, Stall stall)
    {
        // Back to the pool, which also switches it off.
        _IScene.ReturnBox(box);
        stall.ItemLanded();
    }
}
