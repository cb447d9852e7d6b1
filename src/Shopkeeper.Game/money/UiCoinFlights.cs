using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Game.Money;

/// <summary>The coins the player sees fly into the wallet counter: each bursts out from where the 3D coin was on
/// screen, then dives to the counter. The screen elements are pooled: made when more are needed than ever before,
/// hidden when they arrive, and flown again.
/// <para>Positions are kept in layout units (pixels of the 720-high reference screen) from the top-left corner, so
/// a flight keeps its place on the screen while the window is resized.</para></summary>
public sealed class UiCoinFlights
{
    public const float BurstTime = 0.1f;
    public const float DiveTime = 0.4f;
    public const float BurstRadius = 10f;

    private readonly Scene _scene;
    private readonly SceneObject _template;
    private readonly SceneObject _canvas;
    private readonly Stack<UiRect> _free = new();
    private readonly FlightList<Flight> _flights = new();
    private readonly FlightList<Flight>.Step _step;
    private Vector2 _target;
    private double _now;
    private int _arrived;

    private struct Flight
    {
        public UiRect Coin;
        public Vector2 Start;
        public Vector2 Burst;
        /// <summary>The game time of the pickup: a coin's way is timed from it, wherever in the frame it began.</summary>
        public double Since;
    }

    public UiCoinFlights(Scene scene, SceneObject template, SceneObject canvas)
    {
        _scene = scene;
        _template = template;
        _canvas = canvas;
        _step = StepFlight;
    }

    /// <summary>Coins on their way to the counter.</summary>
    public int Count => _flights.Count;

    /// <summary>Screen elements made so far, flying or not.</summary>
    public int Made { get; private set; }

    /// <summary>A coin starts at <paramref name="at"/> (layout units) at game time <paramref name="now"/> and bursts
    /// out by <paramref name="burst"/>.</summary>
    public void Launch(Vector2 at, Vector2 burst, double now)
    {
        var coin = _free.Count > 0 ? _free.Pop() : Make();
        coin.Anchor = Vector2.Zero;
        coin.Offset = at;
        coin.SceneObject.LocalScale = Vector3.One;
        coin.SceneObject.SetActive(true);
        _flights.Add(new Flight { Coin = coin, Start = at, Burst = at + burst, Since = now });
    }

    /// <summary>Moves every coin to where it is at game time <paramref name="now"/> on its way to
    /// <paramref name="target"/> (layout units) and returns how many arrived in this step.</summary>
    public int Step(double now, Vector2 target)
    {
        _target = target;
        _arrived = 0;
        _now = now;
        _flights.StepAll(_step);
        return _arrived;
    }

    /// <summary>Ends every flight at once (hidden, back in the pool); returns how many there were.</summary>
    public int LandAll()
    {
        var n = _flights.Count;
        for (var i = 0; i < n; i++)
        {
            Release(_flights[i].Coin);
        }
        _flights.Clear();
        return n;
    }

    private bool StepFlight(ref Flight flight)
    {
        // A coin launched to set off later (one of a row) waits where it starts.
        var time = Math.Max(0f, (float)(_now - flight.Since));
        if (time < BurstTime)
        {
            var t = Easing.Evaluate(Ease.OutCubic, time / BurstTime);
            flight.Coin.Offset = Vector2.Lerp(flight.Start, flight.Burst, t);
            return false;
        }
        var dive = (time - BurstTime) / DiveTime;
        if (dive < 1f)
        {
            var t = Easing.Evaluate(Ease.InBack, dive);
            flight.Coin.Offset = flight.Burst + (_target - flight.Burst) * t;
            return false;
        }
        Release(flight.Coin);
        _arrived++;
        return true;
    }

    private void Release(UiRect coin)
    {
        coin.SceneObject.SetActive(false);
        _free.Push(coin);
    }

    private UiRect Make()
    {
        Made++;
        var copy = _scene.Instantiate(_template, _canvas, inject: false, active: false);
        return copy.GetComponent<UiRect>() ?? throw new InvalidOperationException($"the UI coin {_template.Name} has no screen element");
    }
}
