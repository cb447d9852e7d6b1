using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Flights;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Returning;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Stalls;
using Shopkeeper.Game.Telemetry;

namespace Shopkeeper.Game;

/// <summary>The composition root: every service the game binds into a scene's container is bound here, in the order
/// it is bound. A service is one shared instance, bound under its own type and every interface it implements (unless
/// bound as one type only); a later binding of a type wins, and the components' [Inject] fields are filled once every
/// binding is in. Three moments bind, in this order: the host, for every scene it loads, before the level's objects
/// are placed (<see cref="BindHostServices"/>); then, as the scene starts, this component (the level's shared
/// services, <see cref="InstallBindings"/>) and, beside it, <see cref="MonoInit"/> (the scene services with the
/// level's two pools, <see cref="BindSceneServices"/>). The engine binds its own: the container, the store, the log,
/// the random numbers and the clock with the scene, the navigation world when the first agent asks for it.
/// <para>It also raises the cue of every screen button pressed.</para></summary>
public sealed class MonoScene : Component, ISceneInstaller, ISceneDataCheck
{
    /// <summary>What one coin is worth in this level, for everything that counts coins (<see cref="CoinWorth"/>).</summary>
    [SceneField] private int _coinWorth;
    [Inject] private Container _diContainer = null!;
    [SceneField] private VisitorManager? _visitorManager;
    [SceneField] private Analytics? _analytics;
    [SceneField] private ItemAnalytics? _itemAnalytics;
    private IGameCues? _cues;
    private Action<UiButton>? _buttonPressed;

    public (string Field, string Problem)? CheckSceneData() =>
        _coinWorth <= 0 ? (nameof(_coinWorth), $"expected the money one coin is worth, above 0, found {_coinWorth}") : null;

    /// <summary>What outlives a scene, from the host: the notices, the audio, the calendar, the location the scene
    /// saves under, the chain of locations, the staff's income meter (none in the meter's own side runs), the
    /// developer's tools and the analytics kit.</summary>
    internal static void BindHostServices(Container container, GameHost host, SaveLocation location, IStaffIncomeMeter? staffIncome)
    {
        container.BindInstance(host.Notices);
        container.BindInstance(host.Audio);
        container.BindAs(host.Calendar);
        container.BindInstance(location);
        container.BindAs<ILocationChain>(host.Chain);
        if (staffIncome != null)
        {
            container.BindAs(staffIncome);
        }
        container.BindInstance(host.Dev);
        container.BindInstance(host.AnalyticsKit);
    }

    /// <summary>The level's shared services: the money ledger, the wallet, the sale bonus, the flight curve, a coin's
    /// worth, the visitor manager, the stalls and goods sources, the reporters and the cues.</summary>
    public void InstallBindings(Container container)
    {
        _diContainer = container;
        container.Bind<MoneyLedger>();
        container.Bind<Wallet>();
        container.Bind<SaleBonus>();
        container.Bind<BezierCurve>();
        container.BindInstance(new CoinWorth(_coinWorth));
        // A level without visitors (a test hall, a fixture) has no manager; nothing there asks for one.
        if (_visitorManager != null)
        {
            container.BindInstance(_visitorManager);
        }
        container.Bind<StallContainer>();
        container.Bind<GoodsSources>();
        // A level without reporters (a test hall, a fixture) reports nowhere; the rules never ask whether one is there.
        var silent = new SilentReporters();
        container.BindAs<ILocationReporter>(_analytics != null ? _analytics : silent);
        container.BindAs<IItemReporter>(_itemAnalytics != null ? _itemAnalytics : silent);
        _cues = container.Bind<GameCues>();
        // The host hands in the real kit before the scene starts; a scene run on its own reports nowhere.
        if (!container.TryResolve(typeof(IAnalyticsKit), out _))
        {
            container.BindInstance(new SilentAnalyticsKit());
        }
    }

    /// <summary>The scene services (<see cref="IScene"/>: delayed calls run by <paramref name="owner"/>, spawning, the
    /// coin and box pools), for <see cref="MonoInit"/> with the level's pools.</summary>
    internal static void BindSceneServices(Container container, Component owner, ItemPool moneyPool, ItemPool boxPool) =>
        container.BindInstance(new MonoSceneInstruments(owner, moneyPool, boxPool));

    protected override void OnEnable()
    {
        _buttonPressed ??= _ => _cues?.OnButtonPressed.Raise(Cue.Interface);
        Scene.Ui.OnButtonPressed.Subscribe(_buttonPressed);
    }

    protected override void OnDisable() => Scene.Ui.OnButtonPressed.Unsubscribe(_buttonPressed);
}
