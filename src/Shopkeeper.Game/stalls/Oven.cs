using System.Globalization;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Keys;

namespace Shopkeeper.Game.Stalls;

/// <summary>A station that turns one kind of goods into others: sacks thrown onto its hopper (a station's input,
/// <see cref="Stall"/>) go in one at a time while one of its shelves has room, each bakes for the level's seconds,
/// and comes out as one good on the shelf that holds the fewest (the first on a tie). Each shelf is the stock of
/// an output storage that hands its goods to whoever stands there. Its ring shows how far the sack in it has
/// baked; a finished sack is cued (its own sound). Upgrades make it bake faster (and its shelves hold more).
/// <para>It keeps how far the sack in it has baked under its own key, on every change (the sacks waiting on the
/// hopper are the hopper's, saved as a stall's; the goods ready are the shelves').</para></summary>
public sealed class Oven : Component, ISceneDataCheck, IUpgradeGains, ISavedPart
{
    [SceneField] private Stall _input = null!;
    [SceneField] private List<OvenShelf> _shelves = new();
    /// <summary>Seconds one sack bakes, before any speed upgrade.</summary>
    [SceneField] private float _bakeSeconds;
    /// <summary>Each speed upgrade adds this share of the first speed (0.25: a quarter faster each time).</summary>
    [SceneField(Min = 0)] private float _speedPerLevel;
    [SceneField] private WorldImage? _progressRing;
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private IGameCues _cues = null!;
    [Inject] private SaveLocation? _location;
    private float _progress;
    private bool _isBaking;
    private int _speedLevel;

    /// <summary>Seconds one sack bakes now.</summary>
    public float BakeSeconds => _bakeSeconds / (1f + _speedPerLevel * _speedLevel);

    public bool IsBaking => _isBaking;

    /// <summary>How far the sack in it has baked, 0 to 1.</summary>
    public float Progress => _progress;

    public Stall Input => _input;

    public IReadOnlyList<OvenShelf> Shelves => _shelves;

    /// <summary>Goods ready on all its shelves.</summary>
    public int Ready => _shelves.Sum(s => s.Count);

    public (string Field, string Problem)? CheckSceneData()
    {
        if (_bakeSeconds <= 0f)
        {
            return (nameof(_bakeSeconds), string.Create(CultureInfo.InvariantCulture, $"expected the seconds a sack bakes, above 0, found {_bakeSeconds}"));
        }
        if (_shelves.Count == 0)
        {
            return (nameof(_shelves), "expected at least one shelf for what it bakes, found none");
        }
        if (!_input.IsStationInput)
        {
            return (nameof(_input), $"expected a station's input (_isStationInput true) at {_input.SceneObject.Path}, found a stall for visitors");
        }
        return null;
    }

    /// <summary>"speed": its baking pace in percent of the first, each purchase adding its share; "shelves": what
    /// its first shelf holds, each purchase adding that shelf's step.</summary>
    public bool TryGain(string line, out float start, out float step)
    {
        (start, step) = line switch
        {
            "speed" => (100f, 100f * _speedPerLevel),
            "shelves" when _shelves.Count > 0 => (_shelves[0].BaseCapacity, _shelves[0].CapacityPerLevel),
            _ => (float.NaN, float.NaN),
        };
        return !float.IsNaN(start);
    }

    /// <summary>Bakes faster by one level (the upgrade panel's entry).</summary>
    public void UpgradeSpeed() => _speedLevel++;

    /// <summary>Every shelf holds more by one level (the upgrade panel's entry).</summary>
    public void UpgradeCapacity()
    {
        foreach (var shelf in _shelves)
        {
            shelf.UpgradeCapacity();
        }
    }

    /// <summary>An oven brings itself back as it starts; as a saved part of the level it is forgotten with its
    /// location: nothing baking, nothing ready on its shelves.</summary>
    void ISavedPart.Restore()
    {
    }

    void ISavedPart.ResetAll() => ResetData();

    void ISavedPart.ResetLocation() => ResetData();

    private void ResetData()
    {
        _store.SetInt(SaveKeys.OvenBaking(_location, SceneObject), 0);
        foreach (var shelf in _shelves)
        {
            shelf.ResetData();
        }
    }

    protected override void Start()
    {
        var baked = _store.GetInt(SaveKeys.OvenBaking(_location, SceneObject));
        _isBaking = baked > 0;
        _progress = _isBaking ? Math.Clamp((baked - 1) / 1000f, 0f, 1f) : 0f;
        ShowRing();
    }

    protected override void Update()
    {
        if (!_isBaking)
        {
            if (_input.IsEmpty || EmptiestShelf() == null)
            {
                return;
            }
            // The last sack on the hopper goes in, as a visitor takes the last item on show.
            _input.DisableNextItem();
            _isBaking = true;
            _progress = 0f;
        }
        _progress += Scene.Clock.DeltaTime / BakeSeconds;
        if (_progress >= 1f)
        {
            // Room was there when the sack went in; a shelf emptied since leaves it there still.
            EmptiestShelf()?.Add();
            _isBaking = false;
            _progress = 0f;
            _cues.Raise(CueKind.Baked, Cue.At(SceneObject));
        }
        _store.SetInt(SaveKeys.OvenBaking(_location, SceneObject), _isBaking ? 1 + (int)(_progress * 1000f) : 0);
        ShowRing();
    }

    /// <summary>The shelf with room that holds the fewest goods, the first on a tie; null when all are full.</summary>
    private OvenShelf? EmptiestShelf()
    {
        OvenShelf? best = null;
        foreach (var shelf in _shelves)
        {
            if (shelf.HasRoom && (best == null || shelf.Count < best.Count))
            {
                best = shelf;
            }
        }
        return best;
    }

    private void ShowRing()
    {
        if (_progressRing != null)
        {
            _progressRing.FillAmount = _isBaking ? _progress : 0f;
        }
    }
}
