using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>A shop area behind a paid unlock point: when the point opens, what the area shows appears, what it hides
/// (a wall) goes, the level's bound calls run, and an area that leads to the next location ends this one and asks
/// for the level to be loaded afresh.</summary>
public sealed class ShopBuySpot : Component
{
    [SceneField] private List<SceneObject> _itemsToActive = new();
    [SceneField] private List<SceneObject> _itemsToDisable = new();
    [SceneField] private BuyingComponent _buyingComponent = null!;
    [SceneField] private bool _isGameReload;
    [SceneField] private ActionList _onBoughtAction = new();
    [Inject] private ILocationReporter _locationReporter = null!;
    private bool _isBought;

    public BuyingComponent BuyingComponent => _buyingComponent;

    /// <summary>What buying the area shows and hides, for checks of the level as it stands once all is bought.</summary>
    internal IReadOnlyList<SceneObject> ItemsToActive => _itemsToActive;
    internal IReadOnlyList<SceneObject> ItemsToDisable => _itemsToDisable;
    internal bool IsGameReload => _isGameReload;

    /// <summary>Calls run when the area is bought: the level's first, then those added in play.</summary>
    public ActionList OnBoughtAction => _onBoughtAction;

    protected override void OnEnable() => _buyingComponent.OnBought += Open;

    protected override void OnDisable() => _buyingComponent.OnBought -= Open;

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
            _locationReporter.OnLocationEnd();
            Scene.RequestReload();
        }
    }
}
