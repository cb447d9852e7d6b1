using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Items;

namespace Shopkeeper.Game.Supply;

/// <summary>What a rack holds, shown as a pile of crates: copies of a model laid in rows and columns, layer upon
/// layer (all from the level), as many showing as the rack counts.</summary>
public sealed class CratePile : Component
{
    [SceneField] private Rack _rack = null!;
    [SceneField] private SceneObject _crate = null!;
    [SceneField(Min = 1, Max = 64)] private int _columns = 4;
    [SceneField(Min = 1, Max = 64)] private int _rows = 3;
    [SceneField(Min = 0)] private float _spacing = 0.6f;
    [SceneField(Min = 0)] private float _layerHeight = 0.45f;
    // A pile past this many is drawn no higher: the count label still tells the rest.
    private const int MaxShown = 256;
    private readonly List<SceneObject> _shown = new();
    private Action<Rack>? _changed;

    /// <summary>Crates showing now.</summary>
    public int ShownCount => _shown.Count(c => c.ActiveSelf);

    protected override void Awake()
    {
        _changed = _ => Show();
        var perLayer = _columns * _rows;
        for (var i = 0; i < Math.Min(_rack.Capacity, MaxShown); i++)
        {
            var layer = i / perLayer;
            var column = i % _columns;
            var row = i % perLayer / _columns;
            var copy = Scene.Instantiate(_crate, SceneObject, inject: false, active: false);
            copy.LocalPosition = new Vector3((column - (_columns - 1) * 0.5f) * _spacing, layer * _layerHeight, (row - (_rows - 1) * 0.5f) * _spacing);
            _shown.Add(copy);
        }
    }

    protected override void OnEnable() => _rack.OnCountChange.Subscribe(_changed!);

    protected override void OnDisable() => _rack.OnCountChange.Unsubscribe(_changed!);

    protected override void Start() => Show();

    private void Show()
    {
        for (var i = 0; i < _shown.Count; i++)
        {
            _shown[i].SetActive(i < _rack.Count);
        }
    }
}
