using System.Globalization;
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Keys;

namespace Shopkeeper.Game.Stalls;

/// <summary>Where an oven's goods of one kind wait to be taken: the stock of the output storage beside it. It holds
/// up to its capacity (more by upgrade), shows as many goods as are ready and labels them against the room, and
/// keeps its count under its own key of the location on every change.</summary>
public sealed class OvenShelf : Component, IGoodsStock, ISceneDataCheck
{
    /// <summary>Goods it holds ready, before any capacity upgrade.</summary>
    [SceneField] private int _capacity;
    /// <summary>Each capacity upgrade holds this many more goods.</summary>
    [SceneField(Min = 0)] private int _capacityPerLevel;
    [SceneField] private WorldText? _countText;
    /// <summary>The goods on show, one child a place, shown as many as are ready.</summary>
    [SceneField] private SceneObject? _goodsParent;
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private SaveLocation? _location;
    private static readonly Action<SceneObject> ResetScale = static label => label.LocalScale = Vector3.One;
    private int _ready;
    private int _capacityLevel;
    private int _shownReady = -1;
    private int _shownCapacity = -1;

    /// <summary>Goods ready to take.</summary>
    public int Count => _ready;

    /// <summary>Goods it holds ready at most.</summary>
    public int Capacity => _capacity + _capacityPerLevel * _capacityLevel;

    public bool HasRoom => _ready < Capacity;

    /// <summary>What it holds before any upgrade, and what each adds.</summary>
    public int BaseCapacity => _capacity;
    public int CapacityPerLevel => _capacityPerLevel;

    public (string Field, string Problem)? CheckSceneData() =>
        _capacity < 1 ? (nameof(_capacity), string.Create(CultureInfo.InvariantCulture, $"expected room for at least 1 good, found {_capacity}")) : null;

    public bool TakeOne()
    {
        if (_ready <= 0)
        {
            return false;
        }
        _ready--;
        Changed();
        return true;
    }

    /// <summary>One more good out of the oven, where there is room: the label pops.</summary>
    public void Add()
    {
        if (!HasRoom)
        {
            return;
        }
        _ready++;
        Changed();
        if (_countText != null)
        {
            Scene.Tweens.Scale(_countText.SceneObject, new Vector3(1.3f), 0.4f, Ease.Punch).OnComplete(ResetScale);
        }
    }

    /// <summary>Holds more by one level (the upgrade panel's entry).</summary>
    public void UpgradeCapacity()
    {
        _capacityLevel++;
        Refresh();
    }

    protected override void Start()
    {
        _ready = Math.Max(0, _store.GetInt(SaveKeys.OvenReady(_location, SceneObject)));
        Refresh();
    }

    /// <summary>Nothing ready, in the store.</summary>
    public void ResetData() => _store.SetInt(SaveKeys.OvenReady(_location, SceneObject), 0);

    private void Changed()
    {
        _store.SetInt(SaveKeys.OvenReady(_location, SceneObject), _ready);
        Refresh();
    }

    private void Refresh()
    {
        if (_shownReady == _ready && _shownCapacity == Capacity)
        {
            return;
        }
        _shownReady = _ready;
        _shownCapacity = Capacity;
        if (_countText != null)
        {
            _countText.Text = string.Create(CultureInfo.InvariantCulture, $"{_ready}/{Capacity}");
        }
        if (_goodsParent != null)
        {
            for (var i = 0; i < _goodsParent.ChildCount; i++)
            {
                _goodsParent.GetChild(i).SetActive(i < _ready);
            }
        }
    }
}
