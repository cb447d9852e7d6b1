using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Game.Purchases;

/// <summary>A shop area behind a paid unlock point: when the point opens, what the area shows appears, what it hides
/// (a wall) goes, the level's bound calls run, and the location's last area ends the location: the chain moves on to
/// its next location, or, in its last, expands (a lasting bonus on every sale, the location's areas open again at
/// higher prices). Without a chain the level is loaded afresh.</summary>
public sealed class ShopBuySpot : Component
{
    [SceneField] private List<SceneObject> _itemsToActive = new();
    [SceneField] private List<SceneObject> _itemsToDisable = new();
    [SceneField] private BuyingComponent _buyingComponent = null!;
    [SceneField] private bool _isGameReload;
    /// <summary>What expanding the chain adds to every sale, in percent, when this last area ends the chain's last location.</summary>
    [SceneField(Min = 0, Max = 1000)] private int _chainBonusPercent;
    /// <summary>The area's sign, and what it says where the area expands the chain instead of leading on.</summary>
    [SceneField] private WorldText? _sign;
    [SceneField(MaxLength = Labels.MostCharacters)] private string _expandText = "";
    [SceneField] private ActionList _onBoughtAction = new();
    [Inject] private ILocationReporter _locationReporter = null!;
    [Inject] private ILocationChain? _chain;
    private bool _isBought;

    public BuyingComponent BuyingComponent => _buyingComponent;

    /// <summary>What buying the area shows and hides, for checks of the level as it stands once all is bought.</summary>
    internal IReadOnlyList<SceneObject> ItemsToActive => _itemsToActive;
    internal IReadOnlyList<SceneObject> ItemsToDisable => _itemsToDisable;
    internal bool IsGameReload => _isGameReload;

    public int ChainBonusPercent => _chainBonusPercent;

    /// <summary>Calls run when the area is bought: the level's first, then those added in play.</summary>
    public ActionList OnBoughtAction => _onBoughtAction;

    protected override void Start()
    {
        if (_isGameReload && _sign != null && _expandText.Length > 0 && _chain is { IsLastLocation: true })
        {
            _sign.Text = _expandText;
        }
    }

    protected override void OnEnable() => _buyingComponent.OnBought.Subscribe(Open);

    protected override void OnDisable() => _buyingComponent.OnBought.Unsubscribe(Open);

    private void Open()
    {
        foreach (var item in _itemsToActive)
        {
            item.SetActive(true);
        }
        foreach (var item in _itemsToDisable)
        {
            item.SetActive(false);
        }
        _onBoughtAction.Invoke();
        if (_isGameReload && !Scene.IsReloadRequested && !_isBought)
        {
            _isBought = true;
            if (_chain == null)
            {
                _locationReporter.OnLocationEnd();
                Scene.RequestReload();
            }
            else if (_chain.EndLocation(this))
            {
                _locationReporter.OnLocationEnd();
            }
        }
    }
}
