using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Supply;

namespace Shopkeeper.Game.Save;

/// <summary>Saves and restores the location's supply: what lies on the dock and what each rack holds (written on
/// every change), and the truck: the time to the next one, or the crates still on one at the dock (written as it
/// changes and once every interval from the level). A first start finds none of it and keeps the level's own.</summary>
public sealed class SupplySave : Component, ISceneDataCheck, ISavedPart
{
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private SaveLocation? _location;
    /// <summary>Every rack of the level, the dock among them.</summary>
    [SceneField] private List<Rack> _racks = new();
    [SceneField] private DeliveryTruck? _truck;
    /// <summary>Seconds between writes of the truck's timer.</summary>
    [SceneField(Min = 0.1)] private float _truckSaveInterval = 1f;
    private Action<Rack>? _rackChanged;
    private Action? _truckChanged;
    private float _sinceTruckSave;

    public (string Field, string Problem)? CheckSceneData() =>
        SavedNames.FirstShared(_racks, r => SaveKeys.RackCount(_location, r.SceneObject)) is { } key
            ? (nameof(_racks), $"expected racks with keys of their own, found two saved under {key}")
            : null;

    protected override void Awake()
    {
        _rackChanged = SaveRack;
        _truckChanged = SaveTruck;
    }

    protected override void OnEnable()
    {
        foreach (var rack in _racks)
        {
            rack.OnCountChange.Subscribe(_rackChanged!);
        }
        if (_truck != null)
        {
            _truck.OnArrived.Subscribe(_truckChanged!);
            _truck.OnLeft.Subscribe(_truckChanged!);
        }
    }

    protected override void OnDisable()
    {
        foreach (var rack in _racks)
        {
            rack.OnCountChange.Unsubscribe(_rackChanged!);
        }
        if (_truck != null)
        {
            _truck.OnArrived.Unsubscribe(_truckChanged!);
            _truck.OnLeft.Unsubscribe(_truckChanged!);
        }
    }

    protected override void Start()
    {
        if (_store.GetInt(SaveKeys.SupplySaved(_location)) == 0)
        {
            return;
        }
        foreach (var rack in _racks)
        {
            rack.Restore(_store.GetInt(SaveKeys.RackCount(_location, rack.SceneObject)));
        }
        if (_truck != null)
        {
            _truck.Restore(_store.GetInt(SaveKeys.TruckTenthsToNext(_location, _truck.SceneObject)) / 10f,
                _store.GetInt(SaveKeys.TruckCrates(_location, _truck.SceneObject)));
        }
    }

    protected override void Update()
    {
        if (_truck == null)
        {
            return;
        }
        _sinceTruckSave += Scene.Clock.DeltaTime;
        if (_sinceTruckSave >= _truckSaveInterval)
        {
            SaveTruck();
        }
    }

    private void SaveRack(Rack rack)
    {
        _store.SetInt(SaveKeys.RackCount(_location, rack.SceneObject), rack.Count);
        MarkSaved();
    }

    /// <summary>A truck on its way in is saved as due at once, one driving off as away for the whole interval.</summary>
    private void SaveTruck()
    {
        _sinceTruckSave = 0f;
        if (_truck == null)
        {
            return;
        }
        var tenths = _truck.Phase switch
        {
            DeliveryTruck.TruckPhase.Away => (int)MathF.Ceiling(_truck.TimeToNext * 10f),
            DeliveryTruck.TruckPhase.Leaving => (int)MathF.Ceiling(_truck.Interval * 10f),
            _ => 0,
        };
        var crates = _truck.Phase == DeliveryTruck.TruckPhase.Unloading ? _truck.CratesOnTruck : 0;
        _store.SetInt(SaveKeys.TruckTenthsToNext(_location, _truck.SceneObject), tenths);
        _store.SetInt(SaveKeys.TruckCrates(_location, _truck.SceneObject), crates);
        MarkSaved();
    }

    /// <summary>Nothing more to bring back: the supply comes back at this component's own start, before anything
    /// takes from a rack or the truck's clock runs.</summary>
    void ISavedPart.Restore()
    {
    }

    void ISavedPart.ResetAll() => Forget();

    void ISavedPart.ResetLocation() => Forget();

    /// <summary>The next start finds no saved supply and keeps the level's own.</summary>
    private void Forget()
    {
        _store.SetInt(SaveKeys.SupplySaved(_location), 0);
        foreach (var rack in _racks)
        {
            _store.SetInt(SaveKeys.RackCount(_location, rack.SceneObject), 0);
        }
        if (_truck != null)
        {
            _store.SetInt(SaveKeys.TruckTenthsToNext(_location, _truck.SceneObject), 0);
            _store.SetInt(SaveKeys.TruckCrates(_location, _truck.SceneObject), 0);
        }
    }

    private void MarkSaved()
    {
        var key = SaveKeys.SupplySaved(_location);
        if (_store.GetInt(key) == 0)
        {
            _store.SetInt(key, 1);
        }
    }
}
