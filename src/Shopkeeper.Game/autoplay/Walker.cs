using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Input;
using Shopkeeper.Engine.Navigation;

namespace Shopkeeper.Game.Autoplay;

/// <summary>Steers the shopkeeper to a place the way a thumb on the joystick would: the navigation grid's way there,
/// corner by corner, as a stick direction; the stick let go once the shopkeeper stands inside. A shopkeeper that
/// stops getting anywhere (caught on a corner, pushed by a visitor) looks for the way again.</summary>
internal sealed class Walker
{
    /// <summary>How far inside a volume counts as standing in it.</summary>
    public const float Inside = 0.45f;

    private const float CornerReached = 0.35f;
    private const float ReplanEvery = 2f;
    private const float StuckAfter = 0.6f;
    private const float StuckDistance = 0.15f;

    private readonly List<Vector3> _corners = new();
    private Place? _place;
    private int _next;
    private double _plannedAt = double.NegativeInfinity;
    private double _progressAt;
    private Vector3 _progressFrom;
    private Vector3 _goal;

    /// <summary>Ways looked up so far.</summary>
    public int Plans { get; private set; }

    /// <summary>The stick that takes <paramref name="player"/> towards <paramref name="place"/> this frame; none once
    /// it stands inside.</summary>
    public StickInput? Steer(Scene scene, SceneObject player, Place place)
    {
        var at = player.Position;
        var now = scene.Clock.TimeAsDouble;
        if (place.Holds(at, Inside))
        {
            _progressAt = now;
            _progressFrom = at;
            return null;
        }
        if (!ReferenceEquals(place, _place) || now - _plannedAt >= ReplanEvery || _next >= _corners.Count)
        {
            Plan(scene, at, place, now);
        }
        if (Vector3.Distance(at, _progressFrom) > StuckDistance)
        {
            _progressAt = now;
            _progressFrom = at;
        }
        else if (now - _progressAt > StuckAfter)
        {
            // Caught: a fresh way from where it stands, and a moment's grace before the next.
            Plan(scene, at, place, now);
            _progressAt = now;
        }
        while (_next < _corners.Count - 1 && Flat(_corners[_next] - at).Length() < CornerReached)
        {
            _next++;
        }
        var target = _next < _corners.Count ? _corners[_next] : _goal;
        var d = Flat(target - at);
        if (d.LengthSquared() < 1e-6f)
        {
            d = Flat(_goal - at);
        }
        return d.LengthSquared() < 1e-6f ? null : new StickInput(Vector2.Normalize(new Vector2(d.X, d.Z)), Held: true);
    }

    /// <summary>Forgets the way (a new scene, a hand-back).</summary>
    public void Reset()
    {
        _place = null;
        _corners.Clear();
        _next = 0;
        _plannedAt = double.NegativeInfinity;
    }

    private void Plan(Scene scene, Vector3 at, Place place, double now)
    {
        _place = place;
        _plannedAt = now;
        _next = 0;
        var navigation = NavWorld.Of(scene);
        _goal = place.StandPoint(navigation, Inside);
        navigation.FindPath(at, _goal, _corners);
        Plans++;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
