using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Flights;

/// <summary>Everything that leaves a character's hands flies here, along one arc from a start fixed at the throw to
/// a target followed while it moves, and is handed to its arrival when it gets there. The throwers only decide what
/// flies, from where, to where and what its arrival does:
/// <list type="bullet">
/// <item>the player's boxes onto a stall's free slots (<c>PlayerTransmitterThrow</c>);</item>
/// <item>an employee's boxes onto a stall (<c>AiTransmitterThrow</c>);</item>
/// <item>the player's coins into a price marker (<c>MoneyTransmitterThrow</c>);</item>
/// <item>a visitor's coins onto the cash desk's pile (<c>AIMoneyTransmitterThrow</c>).</item>
/// </list>
/// The other things that fly keep their own paths: boxes into a carried stack (<c>ItemPickupTransmitter</c>), a
/// dropper's coin hopping onto its pile (<c>EOrder</c>) and a collected coin on the screen (<c>UiCoinFlights</c>).
/// Flights are stepped by their thrower, oldest first, so landings keep the order of the thrower's frame step. Once
/// the list has grown to the most flights in the air, neither a throw nor a frame allocates.</summary>
/// <typeparam name="TReceiver">Who is told of each landing: a stall, a price marker, the cash desk.</typeparam>
public sealed class ThrowFlights<TReceiver> where TReceiver : class
{
    /// <summary>The arc's height above the straight line from start to target.</summary>
    public const float ArcHeight = 2f;
    private const float ShrinkFrom = 0.6f;
    private const float ShrinkPerSecond = 2f;

    /// <summary>A flight has ended: what flew, the place it flew to, the receiver it was thrown to.</summary>
    public delegate void Arrival(SceneObject item, SceneObject? to, TReceiver receiver);

    /// <summary>Turns a flying object each frame of its flight; <paramref name="progress"/> runs from 0 to 1 and
    /// <paramref name="spin"/> is the end rotation given at the throw.</summary>
    public delegate void Turn(SceneObject item, float progress, Vector3 spin);

    private struct Flight
    {
        public SceneObject Item;
        public Vector3 From;
        public SceneObject? To;
        public TReceiver Receiver;
        public Arrival OnArrival;
        public Vector3 Spin;
        public float Progress;
    }

    private readonly IBezier _curve;
    private readonly bool _shrinks;
    private readonly Turn? _turn;
    private readonly FlightList<Flight> _flights = new();
    // Made once, so stepping the flights every frame allocates no delegate.
    private readonly FlightList<Flight>.Step _step;
    private float _speed;
    private float _dt;

    /// <param name="curve">The flight arc.</param>
    /// <param name="shrinks">Whether a flight shrinks by 2 a second over the last 0.4 of its progress.</param>
    /// <param name="turn">How a flying object turns on the way; none keeps the rotation it had.</param>
    public ThrowFlights(IBezier curve, bool shrinks = true, Turn? turn = null)
    {
        _curve = curve;
        _shrinks = shrinks;
        _turn = turn;
        _step = StepFlight;
    }

    /// <summary>Flights under way.</summary>
    public int Count => _flights.Count;

    /// <summary>Throws <paramref name="item"/>: it leaves its parent, shows at <paramref name="from"/> and flies to
    /// <paramref name="to"/> (none keeps it at its start), where <paramref name="onArrival"/> is told with
    /// <paramref name="receiver"/>. Pass an arrival kept in a field: a fresh delegate each throw is garbage.</summary>
    public void Throw(SceneObject item, Vector3 from, SceneObject? to, TReceiver receiver, Arrival onArrival, Vector3 spin = default)
    {
        item.SetParent(null);
        _flights.Add(new Flight { Item = item, From = from, To = to, Receiver = receiver, OnArrival = onArrival, Spin = spin });
        item.Position = from;
        item.SetActive(true);
    }

    /// <summary>Moves every flight on by <paramref name="speed"/> × <paramref name="dt"/> of progress; a flight that
    /// reaches 1 arrives and leaves the list in the same step, in throw order.</summary>
    public void Step(float speed, float dt)
    {
        if (_flights.Count == 0)
        {
            return;
        }
        _speed = speed;
        _dt = dt;
        _flights.StepAll(_step);
    }

    private bool StepFlight(ref Flight flight)
    {
        flight.Progress += _speed * _dt;
        var item = flight.Item;
        var from = flight.From;
        var points = _curve.SetPoints(from, flight.To?.Position ?? from, ArcHeight);
        item.Position = _curve.GetPoint(points, flight.Progress);
        _turn?.Invoke(item, flight.Progress, flight.Spin);
        if (_shrinks && flight.Progress >= ShrinkFrom)
        {
            // A slow flight would shrink through zero and turn inside out; it stops at nothing.
            item.LocalScale = Vector3.Max(item.LocalScale - new Vector3(ShrinkPerSecond * _dt), Vector3.Zero);
        }
        if (flight.Progress < 1f)
        {
            return false;
        }
        flight.OnArrival(item, flight.To, flight.Receiver);
        return true;
    }
}
