using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>A visitor's payment: coins from the money pool fly from the visitor's hand onto the cash box's pile,
/// each turning half a revolution on the way, alternately one way and the other, and keeping its size.</summary>
public sealed class AIMoneyTransmitterThrow : ItemThrowTransmitter
{
    private const float ArcHeight = 2f;

    [SceneField] private SceneObject _moneyFlyPosition = null!;
    private FlightList<ThrowFlight>.Step? _moneyStep;

    protected override void Init() => _moneyStep = StepMoney;

    private SceneObject MoneySpawn() => _IScene!.GetMoneyPool().GetFromPool();

    protected override SceneObject? GetItemToMove() => MoneySpawn();

    protected override SceneObject? MoveTo(SceneObject placeToFly) => placeToFly.GetComponent<CashBox>()?.GetMoneyFlyPosition;

    protected override Vector3 GetMoveFromVector() => _moneyFlyPosition.Position;

    protected override bool IsCanNotThrow(SceneObject? itemToFly) => false;

    protected override void WhenFinish(SceneObject? fromFlyItem, SceneObject itemMove, SceneObject? itemInteract) =>
        fromFlyItem?.GetComponent<CashBox>()?.AddIndexFilled();

    protected override void Update() => _flights.StepAll(_moneyStep!);

    private bool StepMoney(ref ThrowFlight flight)
    {
        flight.MoveTime += _flySpeed * Scene.Clock.DeltaTime;
        var start = flight.PlaceInStack;
        var points = _bezierCurve!.SetPoints(start, flight.PlaceTo?.Position ?? start, ArcHeight);
        flight.Item.Position = _bezierCurve.GetPoint(points, flight.MoveTime);
        flight.Item.LocalEulerAngles = Vector3.Lerp(Vector3.Zero, flight.ToRotationVec, MathUtil.Clamp01(flight.MoveTime));
        if (flight.MoveTime < 1f)
        {
            return false;
        }
        EndFlight(flight);
        return true;
    }
}
