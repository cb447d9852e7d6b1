using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;

namespace Shopkeeper.Game.Telemetry;

/// <summary>The steps of the first-play funnel; the scene calls them from the tutorials' and the shop areas'
/// action lists. Muted for the first half second, as purchases are (<see cref="ItemAnalytics"/>): a shop area's
/// purchase that a saved game replays at start runs its action list again, and its step was sent when it was
/// bought, so each step is sent once.</summary>
public sealed class TutorialAnalytics : Component
{
    private const string EnableCall = "EnableEventReading";

    [Inject] private IAnalyticsKit _kit = null!;
    private bool _isCanReadEvents;

    protected override void Start() => Invoke(EnableCall, EnableEventReading, ItemAnalytics.MutedTime);

    public void EnableEventReading() => _isCanReadEvents = true;

    public void OnFirstStallOpen() => Step("first_stall_open", 1);

    public void OnFirstMoneyCollected() => Step("first_money_collected", 2);

    public void OnPickUpBoxFromStorage() => Step("pickup_box", 3);

    public void OnThrowBoxOnStall() => Step("throw_box", 4);

    public void OnSecondStallShowed() => Step("second_stall_show", 5);

    public void OnSecondStallBuy() => Step("second_stall_buy", 6);

    public void OnNewShopBuySocketShowed() => Step("new_shop_buy_socket_show", 7);

    public void OnNewShopUnlocked() => Step("new_shop_unlocked", 8);

    public void OnUpgradePlaceShown() => Step("upgrade_place_show", 9);

    /// <summary>The guide has shown the storage growing in.</summary>
    public void OnStorageShowed() => Step("storage_show", 10);

    private void Step(string name, int number)
    {
        if (_isCanReadEvents)
        {
            _kit.TutorialStep(name, number);
        }
    }
}
