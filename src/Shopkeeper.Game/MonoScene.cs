using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Flights;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Stalls;
using Shopkeeper.Game.Telemetry;

namespace Shopkeeper.Game;

/// <summary>The composition root: binds the scene's shared services, one instance each, under their own type and
/// every interface they implement (the scene services with their pools are bound by <see cref="MonoInit"/>). It
/// also raises the cue of every screen button pressed.</summary>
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

    protected override void OnEnable()
    {
        _buttonPressed ??= _ => _cues?.OnButtonPressed.Raise(Cue.Interface);
        Scene.Ui.OnButtonPressed.Subscribe(_buttonPressed);
    }

    protected override void OnDisable() => Scene.Ui.OnButtonPressed.Unsubscribe(_buttonPressed);
}
