using System.Globalization;
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Flights;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Money;

/// <summary>A money dropper: a small machine that makes coins by itself. Each time its charge fills, a coin pops
/// out and hops to a random spot around the landing point onto a loose pile, until the pile holds the cap. Its
/// caption shows the pile's worth against the cap's; the player empties it like any money holder, and it makes
/// coins again.</summary>
public sealed class EOrder : Component, IMoneyCollector, ISceneDataCheck
{
    private const float DropHeight = 1f;
    private const float LandingSpread = 0.5f;

    [SceneField] private WorldText _textInfo = null!;
    [SceneField] private int _maxDropCount;
    [SceneField] private float _chargingSpeed;
    [SceneField] private SceneObject _dropFromTransform = null!;
    [SceneField] private SceneObject _dropToTransform = null!;
    [SceneField] private MoneySpot _moneySpot = null!;
    [SceneField] private float _dropSpeed;
    [Inject] private IBezier _bezier = null!;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IScene _IScene = null!;
#pragma warning restore IDE1006
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private SaveLocation? _location;
    [Inject] private ILog _log = null!;
    [Inject] private IGameCues _cues = null!;
    [Inject] private CoinWorth _coinWorth = null!;
    private float _chargingTime;
    private SceneObject? _itemToMove;
    private Vector3 _flyToPosition;
    private float _dropLerp;
    private bool _isAnimated;
    private bool _isInteraction;
    private int _shownCount = -1;
    // Made once: the machine's names do not change in play, and it is written at every pickup.
    private string? _saveKey;
    // Each caption is made once: a pile goes up and down between the same few counts all day.
    private readonly Dictionary<int, string> _captions = new();

    public MoneySpot MoneySpot => _moneySpot;

    /// <summary>The pile holds the cap: charging waits.</summary>
    public bool IsFilled => _moneySpot.IndexFilled >= _maxDropCount;

    /// <summary>A coin is on its way from the machine to the pile.</summary>
    public bool IsDropping => _isAnimated;

    /// <summary>Coins this dropper has made since the scene started.</summary>
    public int CoinsMade { get; private set; }

    public string Caption => _textInfo.Text;

    /// <summary>The saved count: the dropper tagged, its grandparent's name, "MoneyLaying".</summary>
    public string SaveKey => _saveKey ??= SaveKeys.MoneyLaying(_location, SceneObject);

    public bool IsAnyMoneyInCashBox => _moneySpot.IsAnyMoneyInCashBox();

    public bool MoneySpot_IsDeleteWithoutParent => _moneySpot.IsDeleteWithoutParent;

    public (string Field, string Problem)? CheckSceneData()
    {
        if (_maxDropCount <= 0)
        {
            return (nameof(_maxDropCount), string.Create(CultureInfo.InvariantCulture, $"expected a cap of at least 1 coin, found {_maxDropCount}"));
        }
        if (!_moneySpot.IsDeleteWithoutParent)
        {
            return (nameof(_moneySpot), $"expected a loose pile (_isDeleteWithoutParent true) at {_moneySpot.SceneObject.Path}, found a grid one");
        }
        return null;
    }

    public SceneObject? GetFromPosition() => _moneySpot.GetFromPosition();

    public MoneyAccount Account => MoneyAccount.Droppers;

    protected override void Awake() => _moneySpot.Account = Account;

    public void OnPlayerTriggerEnter() => _isInteraction = true;

    public void OnPlayerTriggerExit() => _isInteraction = false;

    protected override void OnEnable() => RefreshCaption();

    protected override void Update()
    {
        if (_moneySpot.IndexFilled < _maxDropCount)
        {
            _chargingTime += Scene.Clock.DeltaTime * _chargingSpeed;
            if (_chargingTime >= 1f)
            {
                _chargingTime = 0f;
                DropCoin();
            }
        }
        if (_isAnimated)
        {
            StepDrop();
        }
        if (_isInteraction)
        {
            RefreshCaption();
        }
    }

    private void DropCoin()
    {
        // A coin still dropping stays where it is, on the pile but not counted.
        _flyToPosition = LandingPoint();
        var coin = _IScene.GetMoneyPool().GetFromPool();
        coin.SetParent(_moneySpot.SceneObject, keepWorld: true);
        coin.Position = _dropFromTransform.Position;
        coin.SetActive(true);
        CoinsMade++;
        _itemToMove = coin;
        _dropLerp = 0f;
        _isAnimated = true;
    }

    private void StepDrop()
    {
        var coin = _itemToMove!;
        if (coin.Parent != _moneySpot.SceneObject)
        {
            // The player took the coin on its way down: it is in the pool now, no longer ours to move. Taking it
            // counted the pile one down for a coin the pile had not counted yet; that is put right here.
            _moneySpot.AddIndexFilled();
            _isAnimated = false;
            _itemToMove = null;
            return;
        }
        // The drop runs on unscaled time, so a paused game still lets a falling coin land.
        _dropLerp += Scene.Clock.UnscaledDeltaTime * _dropSpeed;
        var points = _bezier.SetPoints(_dropFromTransform.Position, _flyToPosition, DropHeight);
        coin.Position = _bezier.GetPoint(points, TimeWarp.GetTanTime02(_dropLerp));
        if (_dropLerp < 1f)
        {
            return;
        }
        _dropLerp = 0f;
        _isAnimated = false;
        _itemToMove = null;
        _moneySpot.AddIndexFilled();
        _cues.OnCoinLanded.Raise(new Cue(coin.Position, _coinWorth.Value, coin));
        RefreshCaption();
        Save();
    }

    private Vector3 LandingPoint() =>
        _dropToTransform.Position + new Vector3(
            Scene.Random.Range(-LandingSpread, LandingSpread), 0f, Scene.Random.Range(-LandingSpread, LandingSpread));

    /// <summary>The pile's worth over the cap's, as "30 / 100".</summary>
    public void RefreshCaption()
    {
        var count = _moneySpot.IndexFilled;
        // Made only when the count changes, so a player standing at a full machine costs no garbage.
        if (count == _shownCount)
        {
            return;
        }
        _shownCount = count;
        if (!_captions.TryGetValue(count, out var caption))
        {
            caption = string.Create(CultureInfo.InvariantCulture, $"{count * _coinWorth.Value} / {_maxDropCount * _coinWorth.Value}");
            _captions[count] = caption;
        }
        _textInfo.Text = caption;
    }

    public void Save() => _store.SetInt(SaveKey, _moneySpot.IndexFilled);

    /// <summary>Lays the saved coins back at random spots around the landing point, all of them, even above the cap.</summary>
    public void Load()
    {
        var n = SavedNames.Clamped(_store, _log, SaveKey, 0, 0, SavedNames.MostCoins);
        var pool = _IScene.GetMoneyPool();
        for (var i = 0; i < n; i++)
        {
            var coin = pool.GetFromPool();
            coin.SetParent(_moneySpot.SceneObject, keepWorld: true);
            _moneySpot.AddIndexFilled();
            coin.Position = LandingPoint();
            coin.SetActive(true);
        }
        RefreshCaption();
    }

    public void ResetData() => _store.SetInt(SaveKey, 0);
}
