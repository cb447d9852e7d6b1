using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Flights;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Characters;

/// <summary>A visitor's payment: coins from the money pool fly from the visitor's hand onto the cash desk's pile,
/// each turning half a revolution on the way, alternately one way and the other, and keeping its size. A coin aims
/// at the pile's first free place when it leaves, is counted by the desk when it lands, and is laid on the pile
/// where there is room then (or turns into wallet money where there is none).</summary>
public sealed class AIMoneyTransmitterThrow : Component, IItemThrow
{
    [SceneField] private float _flySpeed;
    [SceneField] private SceneObject _moneyFlyPosition = null!;
    [Inject] private IBezier _bezierCurve = null!;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IScene _IScene = null!;
#pragma warning restore IDE1006
    private ThrowFlights<CashBox> _flights = null!;
    private ThrowFlights<CashBox>.Arrival _land = null!;
    private int _flyingSide = 1;

    /// <summary>Flights under way.</summary>
    internal int FlightCount => _flights.Count;

    protected override void Awake()
    {
        _flights = new ThrowFlights<CashBox>(_bezierCurve, shrinks: false, turn: HalfRevolution);
        _land = Land;
    }

    /// <summary>One coin onto the pile of the cash desk <paramref name="receiver"/>; anything else takes no coin.</summary>
    public void ThrowAt(SceneObject receiver)
    {
        var desk = receiver.GetComponent<CashBox>();
        if (desk == null)
        {
            return;
        }
        _flyingSide = -_flyingSide;
        var coin = _IScene.GetMoneyPool().GetFromPool();
        _flights.Throw(coin, _moneyFlyPosition.Position, desk.GetMoneyFlyPosition, desk, _land, new Vector3(0f, 180f * _flyingSide, 0f));
    }

    protected override void Update() => _flights.Step(_flySpeed, Scene.Clock.DeltaTime);

    private static void HalfRevolution(SceneObject coin, float progress, Vector3 spin) =>
        coin.LocalEulerAngles = Vector3.Lerp(Vector3.Zero, spin, MathUtil.Clamp01(progress));

    private void Land(SceneObject coin, SceneObject? place, CashBox desk)
    {
        desk.AddIndexFilled();
        // The place was the pile's first free one when the coin left; the pile looks for room again now.
        var pile = place?.Parent?.GetComponent<MoneySpot>();
        if (pile != null)
        {
            pile.ParentToPosition(coin);
        }
    }
}
