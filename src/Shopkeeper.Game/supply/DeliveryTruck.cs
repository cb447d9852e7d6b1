using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Items;

namespace Shopkeeper.Game.Supply;

/// <summary>The delivery truck: on a timer from the level it drives up from the road, backs onto the dock, puts
/// its crates on the dock one at a time, and drives off again; the timer to the next truck starts as it leaves.
/// While the dock is full it waits with the crates it has left, and says so once each time. Upgrades bring more
/// crates a truck and trucks more often.</summary>
public sealed class DeliveryTruck : Component
{
    [SceneField] private Rack _dock = null!;
    [SceneField] private SceneObject _truck = null!;
    /// <summary>Where the truck comes from and goes back to, off the lot, and where it stands backed onto the dock.</summary>
    [SceneField] private SceneObject _roadPoint = null!;
    [SceneField] private SceneObject _dockPoint = null!;
    /// <summary>Seconds from a start to the first truck, and from a truck's leaving to the next one's coming.</summary>
    [SceneField(Min = 0)] private float _firstArrival = 3f;
    [SceneField(Min = 1)] private float _interval = 60f;
    /// <summary>Seconds less between trucks per level of the "more trucks" upgrade, never below the least.</summary>
    [SceneField(Min = 0)] private float _intervalStep = 8f;
    [SceneField(Min = 1)] private float _minInterval = 15f;
    [SceneField(Min = 1, Max = 10_000)] private int _crates = 10;
    [SceneField(Min = 0, Max = 10_000)] private int _cratesStep = 4;
    [SceneField(Min = 0.1)] private float _driveTime = 3f;
    [SceneField(Min = 0.01)] private float _unloadInterval = 0.25f;
    [SceneField(MaxLength = 200)] private string _fullNotice = "";
    [Inject] private IGameCues _cues = null!;
    [Inject] private Notices? _notices;
    private TruckPhase _phase;
    private float _timer;
    private int _left;
    private int _moreCrates;
    private int _moreTrucks;
    private bool _waitTold;

    public enum TruckPhase
    {
        Away,
        Arriving,
        Unloading,
        Leaving,
    }

    /// <summary>The truck arrived at the dock.</summary>
    public Signal OnArrived { get; } = new();

    /// <summary>The truck left the dock.</summary>
    public Signal OnLeft { get; } = new();

    public TruckPhase Phase => _phase;

    /// <summary>Seconds until the next truck comes, while it is away; 0 otherwise.</summary>
    public float TimeToNext => _phase == TruckPhase.Away ? Math.Max(_timer, 0f) : 0f;

    /// <summary>Crates still on the truck.</summary>
    public int CratesOnTruck => _left;

    /// <summary>Unloading stands still because the dock has no room.</summary>
    public bool IsWaiting => _phase == TruckPhase.Unloading && _left > 0 && _dock.Free == 0;

    /// <summary>Crates a truck brings now.</summary>
    public int CratesPerTruck => _crates + _cratesStep * _moreCrates;

    /// <summary>Seconds between trucks now.</summary>
    public float Interval => Math.Max(_interval - _intervalStep * _moreTrucks, Math.Min(_minInterval, _interval));

    public Rack Dock => _dock;
    public SceneObject RoadPoint => _roadPoint;
    public SceneObject DockPoint => _dockPoint;

    /// <summary>Bigger deliveries: one purchase, replayed once per saved purchase.</summary>
    public void MoreCrates() => _moreCrates++;

    /// <summary>More frequent trucks: one purchase, replayed once per saved purchase. A wait under way is shortened too.</summary>
    public void MoreTrucks()
    {
        var before = Interval;
        _moreTrucks++;
        if (_phase == TruckPhase.Away)
        {
            _timer = Math.Max(_timer - (before - Interval), 0f);
        }
    }

    protected override void Awake()
    {
        _timer = _firstArrival;
        _truck.SetActive(false);
    }

    /// <summary>Puts the truck back as the saved game had it: away with its time to come, or at the dock with the
    /// crates it still had.</summary>
    public void Restore(float timeToNext, int cratesOnTruck)
    {
        if (cratesOnTruck > 0)
        {
            _left = cratesOnTruck;
            _phase = TruckPhase.Unloading;
            _timer = 0f;
            Place(1f);
            _truck.SetActive(true);
            return;
        }
        _phase = TruckPhase.Away;
        _timer = Math.Max(timeToNext, 0f);
        _truck.SetActive(false);
    }

    protected override void Update()
    {
        var dt = Scene.Clock.DeltaTime;
        switch (_phase)
        {
            case TruckPhase.Away:
                _timer -= dt;
                if (_timer <= 0f)
                {
                    _phase = TruckPhase.Arriving;
                    _timer = 0f;
                    _truck.SetActive(true);
                    Place(0f);
                }
                break;
            case TruckPhase.Arriving:
                _timer += dt;
                Place(Easing.Evaluate(Ease.OutCubic, Math.Min(_timer / _driveTime, 1f)));
                if (_timer >= _driveTime)
                {
                    _phase = TruckPhase.Unloading;
                    _left = CratesPerTruck;
                    _timer = 0f;
                    _waitTold = false;
                    _cues.Raise(CueKind.TruckArrived, Cue.At(_truck));
                    OnArrived.Raise();
                }
                break;
            case TruckPhase.Unloading:
                Unload(dt);
                break;
            case TruckPhase.Leaving:
                _timer += dt;
                Place(1f - Easing.Evaluate(Ease.InOutQuad, Math.Min(_timer / _driveTime, 1f)));
                if (_timer >= _driveTime)
                {
                    _phase = TruckPhase.Away;
                    _timer = Interval;
                    _truck.SetActive(false);
                }
                break;
        }
    }

    private void Unload(float dt)
    {
        if (_left == 0)
        {
            Leave();
            return;
        }
        if (_dock.Free == 0)
        {
            if (!_waitTold && _fullNotice.Length > 0)
            {
                _notices?.Post(_fullNotice);
            }
            _waitTold = true;
            _timer = 0f;
            return;
        }
        _waitTold = false;
        _timer += dt;
        while (_timer >= _unloadInterval && _left > 0 && _dock.Free > 0)
        {
            _timer -= _unloadInterval;
            _left -= _dock.Fill(1);
        }
    }

    private void Leave()
    {
        _phase = TruckPhase.Leaving;
        _timer = 0f;
        OnLeft.Raise();
    }

    /// <summary>The truck's place on its way: 0 on the road, 1 backed onto the dock, its back to the dock throughout.</summary>
    private void Place(float along)
    {
        var road = _roadPoint.Position;
        var dock = _dockPoint.Position;
        _truck.Position = Vector3.Lerp(road, dock, along);
        var away = road - dock;
        if (away.LengthSquared() > 1e-6f)
        {
            _truck.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(away.X, 0f, away.Z)));
        }
    }
}
