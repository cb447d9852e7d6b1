using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The steps of the first-play funnel; the scene calls them from the tutorials' and the shop areas'
/// action lists.</summary>
public sealed class TutorialAnalytics : Component
{
    [Inject] private IAnalyticsKit _kit = null!;

    public void OnFirstStallOpen() => _kit.TutorialStep("first_stall_open", 1);

    public void OnFirstMoneyCollected() => _kit.TutorialStep("first_money_collected", 2);

    public void OnPickUpBoxFromStorage() => _kit.TutorialStep("pickup_box", 3);

    public void OnThrowBoxOnStall() => _kit.TutorialStep("throw_box", 4);

    public void OnSecondStallShowed() => _kit.TutorialStep("second_stall_show", 5);

    public void OnSecondStallBuy() => _kit.TutorialStep("second_stall_buy", 6);

    public void OnNewShopBuySocketShowed() => _kit.TutorialStep("new_shop_buy_socket_show", 7);

    public void OnNewShopUnlocked() => _kit.TutorialStep("new_shop_unlocked", 8);

    public void OnUpgradePlaceShown() => _kit.TutorialStep("upgrade_place_show", 9);

    /// <summary>The guide has shown the storage growing in.</summary>
    public void OnStorageShowed() => _kit.TutorialStep("storage_show", 10);
}
