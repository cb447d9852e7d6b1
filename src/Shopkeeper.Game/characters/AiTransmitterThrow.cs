using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Flights;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Characters;

/// <summary>An employee's box throw: the top box of its stack flies onto the stall's next free slot, reserving it
/// as it leaves and showing one more item there when it lands; a full stall refuses the throw.</summary>
public sealed class AiTransmitterThrow : Component, IItemThrow
{
    [SceneField] private float _flySpeed;
    [Inject] private IBezier _bezierCurve = null!;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IScene _IScene = null!;
#pragma warning restore IDE1006
    private StallBoxFlights _flights = null!;
    private ItemStack? _itemStack;

    /// <summary>Flights under way.</summary>
    internal int FlightCount => _flights.Count;

    protected override void Awake()
    {
        _flights = new StallBoxFlights(_bezierCurve, _IScene);
        _itemStack = GetComponent<ItemStack>();
    }

    public void ThrowAt(SceneObject receiver)
    {
        var stall = receiver.GetComponent<Stall>();
        if (stall == null || stall.IsFilled || _itemStack == null || _itemStack.IsEmpty)
        {
            return;
        }
        _flights.ThrowOne(_itemStack, Position, stall);
    }

    protected override void Update() => _flights.Step(_flySpeed, Scene.Clock.DeltaTime);
}
