using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Save;

/// <summary>Starts the game when the scene starts: a first start gives the level's starting money and hides the
/// storage until the tutorial reveals it; a later start brings the saved wallet back. 0.2 s later it restores the
/// saved game in a fixed order (shop areas, stalls, money holders, upgrades). It also holds the three resets, which
/// only the level's bindings call.</summary>
public sealed class SaveManager : Component, ISceneDataCheck
{
    [Inject] private IMoneyTransaction _transactionEvent = null!;
    [Inject] private ISave _save = null!;
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private SaveLocation? _location;
    [Inject] private MoneyLedger _ledger = null!;

    [SceneField(Min = 0)] private int _firstStartMoney;
    /// <summary>How much dearer every stall and area of the location is each time its shop opens again after the
    /// chain expanded (1.5: half as dear again a time).</summary>
    [SceneField(Min = 1, Max = 100)] private float _priceRisePerPass = 1f;
    [SceneField] private SceneObject _storage = null!;
    [SceneField] private BuyingComponent _firstStallBoughtComponent = null!;
    [SceneField] private Stall _firstStall = null!;
    [SceneField] private SceneSave _sceneSave = null!;
    [SceneField] private StallSave _stallSave = null!;
    [SceneField] private MoneyCollectorSave _moneyCollectorSave = null!;
    [SceneField] private UpgradePanel? _upgradePanel;
    [SceneField] private ITutorialReset? _tutorialProvider;
    [SceneField] private List<SpecialTutorialDisabler> _specialTutorialDisabler = new();
    /// <summary>Saved parts of the level beyond the four above (its supply, its ovens...), restored after them in
    /// this order and reset with them.</summary>
    [SceneField] private List<ISavedPart> _savedParts = new();
    private readonly List<ISavedPart> _parts = new();
    private bool _locationResetOnUnload;
    private bool _eraseOnUnload;

    /// <summary>Keys are joined from names, so two things of the level could be saved under one key and share their
    /// values (two top-level shop areas do: an area's key names its parent). Such a level is refused, naming both.</summary>
    public (string Field, string Problem)? CheckSceneData()
    {
        var owners = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var (field, owner, key) in SavedThings())
        {
            if (owners.TryGetValue(key, out var first))
            {
                return (field, $"expected every saved thing to have keys of its own, found {first.Path} and {owner.Path} both saved under {key}");
            }
            owners[key] = owner;
        }
        return null;
    }

    // Every object the restore brings back, with a key it is saved under (one a kind: the others of the kind share
    // its stem) and the field that leads to it. The first location's keys serve: a later location's are the same
    // texts behind one prefix, so they clash exactly when these do.
    private IEnumerable<(string Field, SceneObject Owner, string Key)> SavedThings()
    {
        var entries = _upgradePanel?.StaffButtonViews.Concat(_upgradePanel.UpgradeButtonViews) ?? [];
        return _sceneSave.SavedThings().Select(t => (nameof(_sceneSave), t.Owner, t.Key))
            .Concat(_stallSave.SavedThings().Select(t => (nameof(_stallSave), t.Owner, t.Key)))
            .Concat(_moneyCollectorSave.SavedThings().Select(t => (nameof(_moneyCollectorSave), t.Owner, t.Key)))
            .Concat(entries.Select(e => (nameof(_upgradePanel), e.SceneObject, SaveKeys.UpgradeCount(e.SceneObject))))
            .Concat(_specialTutorialDisabler.Select(d => (nameof(_specialTutorialDisabler), d.SceneObject, SaveKeys.RevealedIsActive(null, d.SceneObject))));
    }

    /// <summary>True once the restore has run in this scene.</summary>
    public bool IsRestored { get; private set; }

    protected override void Awake()
    {
        // Every saved part in one list, in the order of the restore: a stall's purchase comes back before its items,
        // the stalls before the upgrades that count their staff.
        _parts.AddRange([_sceneSave, _stallSave, _moneyCollectorSave]);
        if (_upgradePanel != null)
        {
            _parts.Add(_upgradePanel);
        }
        _parts.AddRange(_savedParts);
        var passes = _store.GetLong(SaveKeys.ChainPass(_location));
        if (passes > 0 && _priceRisePerPass > 1f)
        {
            var factor = Math.Pow(_priceRisePerPass, Math.Min(passes, 1000));
            foreach (var point in _sceneSave.UnlockPoints().Concat(_stallSave.UnlockPoints()))
            {
                point.RaisePrice(factor);
            }
        }
    }

    protected override void Start()
    {
        _upgradePanel?.MarkStaff();
        // The disablers show or hide their objects first, so the storage's state read below is the saved one
        // whichever start step the scene runs first.
        foreach (var d in _specialTutorialDisabler)
        {
            d.ApplySavedState();
        }
        var started = SaveKeys.IsNotFirstStart(_location);
        var isFirstLocation = _location?.IsFirst ?? true;
        // A save written before the first-start flag existed holds a wallet but no flag at all: it is the player's,
        // not a new install, so it loads (and gets the flag) rather than starting over. A full reset writes the flag
        // as 0, so a reset store still starts anew. (Only the first location was played before the flag.)
        var savedBeforeTheFlag = isFirstLocation && !_store.HasKey(started) && _store.HasKey(SaveKeys.Money);
        // Any mark but the reset's 0 is a saved game: a flag edited to another number must not start the player over.
        if (_store.GetLong(started) != 0 || savedBeforeTheFlag)
        {
            _store.SetInt(started, 1);
            // The wallet holds its saved balance to 0 and up, and opens the money ledger on it.
            _save.Load();
            // The storage shows once the first stall was bought, so a shown storage with the stall shut means the
            // run ended between the two; the stall opens at once. Unless its first opening is remembered: then the
            // location reset shut it on the way to the next pass, which starts afresh with every stall shut.
            if (!_firstStallBoughtComponent.IsBought && _storage.ActiveSelf && _store.GetInt(_firstStall.FirstBoughtKey) == 0)
            {
                _firstStallBoughtComponent.Unlock();
            }
            if (_firstStallBoughtComponent.IsBought && !_storage.ActiveSelf)
            {
                _firstStall.ActivateAllItems();
            }
        }
        else if (!isFirstLocation && _store.HasKey(SaveKeys.Money))
        {
            // A later location's first start: a new shop for the same shopkeeper, whose wallet (and ledger) go on.
            // (With no wallet saved at all, the level is played on its own from nothing: a new game.)
            _store.SetInt(started, 1);
            _save.Load();
            HideStorage();
        }
        else
        {
            _store.SetInt(started, 1);
            // A new game's ledger: whatever a reset left in it starts from 0, and the first start's money opens it.
            _ledger.Restart(0);
            _transactionEvent.AddMoney(_firstStartMoney, MoneyAccount.Opening);
            HideStorage();
        }
        Invoke(nameof(DeleyLoad), DeleyLoad, 0.2f);
    }

    // Hidden until the location's tutorial reveals it.
    private void HideStorage()
    {
        _storage.LocalScale = Vector3.Zero;
        _storage.SetActive(false);
    }

    /// <summary>The restore, always in this order: a stall's purchase is replayed before its items come back.</summary>
    public void DeleyLoad()
    {
        foreach (var part in _parts)
        {
            part.Restore();
        }
        IsRestored = true;
    }

    /// <summary>Full reset: the next start is a first start of the chain's first location, and every other location
    /// is shut again with nothing of it kept. The analytics counters, the stalls' first-opening flags and the
    /// tutorial indexes are kept.</summary>
    public void ResetData()
    {
        _store.SetInt(SaveKeys.IsNotFirstStart(_location), 0);
        // What this scene does not hold (the other locations, the chain's own record) is in the store alone.
        foreach (var (key, value) in _store.Entries())
        {
            if (value != 0 && !SaveKeys.IsKeptByFullReset(key))
            {
                _store.SetLong(key, 0);
            }
        }
        foreach (var part in _parts)
        {
            part.ResetAll();
        }
        _tutorialProvider?.ResetAllTutorialBehaviours();
        foreach (var d in _specialTutorialDisabler)
        {
            d.ResetData();
        }
        _transactionEvent.SetMoney(0);
    }

    /// <summary>The player's start over: the full reset, and the level loads afresh at once as a first start. The
    /// reset runs once more as the scene goes, after its last saves (coins still flying are paid on the way out).</summary>
    public void StartOver()
    {
        ResetData();
        Scene.OnUnload.Subscribe(ResetData);
        Scene.RequestReload();
    }

    /// <summary>Location reset: the location's purchases, money holders and staff are forgotten; the wallet, the
    /// shopkeeper's own upgrades, the tutorials and the reveals are kept. Bound to the purchase that leads on to
    /// the next location, it runs once more as the scene goes, after the scene's last saves (the final coin's,
    /// raised after the purchase it completes), so nothing written on the way out brings the purchase back.</summary>
    public void ResetSceneData()
    {
        RunLocationReset();
        if (!_locationResetOnUnload)
        {
            _locationResetOnUnload = true;
            var scene = Scene;
            scene.OnUnload.Subscribe(() => RunLocationResetIfReloading(scene));
        }
    }

    // Only on the way to the next location: a reset from the debug menu followed by more play and a plain quit must
    // not forget what was bought after it.
    private void RunLocationResetIfReloading(Scene scene)
    {
        if (scene.IsReloadRequested)
        {
            RunLocationReset();
        }
    }

    private void RunLocationReset()
    {
        // The location's clock starts again with its shop.
        var seconds = SaveKeys.ChainSeconds(_location);
        if (_store.GetLong(seconds) != 0)
        {
            _store.SetInt(seconds, 0);
        }
        foreach (var part in _parts)
        {
            part.ResetLocation();
        }
    }

    /// <summary>Erases every key of the store; the running scene is not changed, and what it saves from now on is
    /// not kept: the erase runs again as the scene goes (after its last saves), and until then the first-start flag
    /// stands at 0, so even a game killed before that starts afresh.</summary>
    public void DeleteAllSavedData()
    {
        EraseAll();
        if (!_eraseOnUnload)
        {
            _eraseOnUnload = true;
            Scene.OnUnload.Subscribe(() => _store.DeleteAll());
        }
    }

    private void EraseAll()
    {
        _store.DeleteAll();
        _store.SetInt(SaveKeys.IsNotFirstStart(_location), 0);
    }
}
