using System.Globalization;
using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>A station that turns one kind of goods into another: sacks thrown onto its hopper (a station's input,
/// <see cref="Stall"/>) go in one at a time, each bakes for the level's seconds, and comes out as goods its output
/// (a <see cref="Storage"/> whose stock this is) hands to whoever stands there, up to what the oven holds ready.
/// Its ring shows how far the sack in it has baked, its label the goods ready against the room for them; a
/// finished sack is cued (its own sound) and the label pops. Upgrades make it bake faster and hold more.
/// <para>It keeps what is ready and how far the sack in it has baked under its own keys, on every change of
/// either (the sacks waiting on the hopper are the hopper's, saved as a stall's).</para></summary>
public sealed class Oven : Component, IGoodsStock, ISceneDataCheck
{
    [SceneField] private Stall _input = null!;
    [SceneField] private Storage _output = null!;
    /// <summary>Seconds one sack bakes, before any speed upgrade.</summary>
    [SceneField] private float _bakeSeconds;
    /// <summary>Goods it holds ready, before any capacity upgrade.</summary>
    [SceneField] private int _capacity;
    /// <summary>Goods one sack gives.</summary>
    [SceneField] private int _goodsPerSack = 1;
    /// <summary>Each speed upgrade adds this share of the first speed (0.25: a quarter faster each time).</summary>
    [SceneField(Min = 0)] private float _speedPerLevel;
    /// <summary>Each capacity upgrade holds this many more goods.</summary>
    [SceneField(Min = 0)] private int _capacityPerLevel;
    [SceneField] private WorldImage? _progressRing;
    [SceneField] private WorldText? _countText;
    /// <summary>The goods on show, one child a place, shown as many as are ready.</summary>
    [SceneField] private SceneObject? _goodsParent;
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private IGameCues _cues = null!;
    [Inject] private SaveLocation? _location;
    private int _ready;
    private float _progress;
    private bool _isBaking;
    private int _speedLevel;
    private int _capacityLevel;
    private int _shownReady = -1;
    private int _shownCapacity = -1;
    private static readonly Action<SceneObject> ResetScale = static label => label.LocalScale = Vector3.One;

    /// <summary>Goods ready to take.</summary>
    public int Count => _ready;

    /// <summary>Goods it holds ready at most.</summary>
    public int Capacity => _capacity + _capacityPerLevel * _capacityLevel;

    /// <summary>Seconds one sack bakes now.</summary>
    public float BakeSeconds => _bakeSeconds / (1f + _speedPerLevel * _speedLevel);

    public bool IsBaking => _isBaking;

    /// <summary>How far the sack in it has baked, 0 to 1.</summary>
    public float Progress => _progress;

    public Stall Input => _input;

    public Storage Output => _output;

    public (string Field, string Problem)? CheckSceneData()
    {
        if (_bakeSeconds <= 0f)
        {
            return (nameof(_bakeSeconds), string.Create(CultureInfo.InvariantCulture, $"expected the seconds a sack bakes, above 0, found {_bakeSeconds}"));
        }
        if (_capacity < 1 || _goodsPerSack < 1)
        {
            return (_capacity < 1 ? nameof(_capacity) : nameof(_goodsPerSack), "expected at least 1");
        }
        if (!_input.IsStationInput)
        {
            return (nameof(_input), $"expected a station's input (_isStationInput true) at {_input.SceneObject.Path}, found a stall for visitors");
        }
        return null;
    }

    public bool TakeOne()
    {
        if (_ready <= 0)
        {
            return false;
        }
        _ready--;
        Save();
        Refresh();
        return true;
    }

    /// <summary>Bakes faster by one level (the upgrade panel's entry).</summary>
    public void UpgradeSpeed() => _speedLevel++;

    /// <summary>Holds more by one level (the upgrade panel's entry); a sack that waited for room goes in.</summary>
    public void UpgradeCapacity()
    {
        _capacityLevel++;
        Refresh();
    }

    protected override void Start()
    {
        _ready = Math.Max(0, _store.GetInt(SaveKeys.OvenReady(_location, SceneObject)));
        var baked = _store.GetInt(SaveKeys.OvenBaking(_location, SceneObject));
        _isBaking = baked > 0;
        _progress = _isBaking ? Math.Clamp((baked - 1) / 1000f, 0f, 1f) : 0f;
        Refresh();
    }

    protected override void Update()
    {
        if (!_isBaking)
        {
            if (_ready + _goodsPerSack > Capacity || _input.IsEmpty)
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
            _isBaking = false;
            _progress = 0f;
            _ready += _goodsPerSack;
            _cues.Raise(CueKind.Baked, Cue.At(SceneObject));
            if (_countText != null)
            {
                Scene.Tweens.Scale(_countText.SceneObject, new Vector3(1.3f), 0.4f, Ease.Punch).OnComplete(ResetScale);
            }
        }
        Save();
        Refresh();
    }

    private void Save()
    {
        _store.SetInt(SaveKeys.OvenReady(_location, SceneObject), _ready);
        _store.SetInt(SaveKeys.OvenBaking(_location, SceneObject), _isBaking ? 1 + (int)(_progress * 1000f) : 0);
    }

    private void Refresh()
    {
        if (_progressRing != null)
        {
            _progressRing.FillAmount = _isBaking ? _progress : 0f;
        }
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
