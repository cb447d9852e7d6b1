using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Every saved key of the game, each kind built here and nowhere else. Most are joined from scene names
/// without a separator, so a renamed object (or parent, or grandparent, where the key names it) reads its saved
/// values as absent. The texts are part of every save ever written: they never change.</summary>
public static class SaveKeys
{
    /// <summary>1 once the game has started at least once.</summary>
    public const string IsNotFirstStart = "IsNotFirstStart";

    /// <summary>The wallet's balance.</summary>
    public const string Money = "Money_value";

    /// <summary>The wallet's key count.</summary>
    public const string Keys = "Key_Value";

    /// <summary>The index of the current tutorial.</summary>
    public const string TutorialNumber = "TutorialNumber";

    /// <summary>The analytics level counter (one level a minute of play).</summary>
    public const string LevelId = "level_id";

    /// <summary>The analytics location counter (one location a pass through the shop).</summary>
    public const string LocationId = "location_id";

    /// <summary>The calendar's time (seconds since 1970 UTC) when the game last ran, written every frame: where time
    /// away is counted from.</summary>
    public const string AwayLastSeen = "Away_lastSeen";

    /// <summary>Money the shop earned while the player was away, waiting on the panel to be taken.</summary>
    public const string AwayPending = "Away_pending";

    /// <summary>Coins lying at the cash box.</summary>
    public const string MoneyInCashBox = "MoneyInCashBox";

    /// <summary>The money ledger's opening balance: a first start's money, or the wallet the ledger was started from.</summary>
    public const string LedgerOpening = "Ledger_opening";

    private const string LedgerEarnedPrefix = "Ledger_earned ";
    private const string LedgerSpentPrefix = "Ledger_spent ";

    /// <summary>Money that came into the wallet from <paramref name="source"/> (till, piles, droppers, ...).</summary>
    public static string LedgerEarned(string source) => LedgerEarnedPrefix + source;

    /// <summary>Money paid into the price marker <paramref name="marker"/>, by its path.</summary>
    public static string LedgerSpentMarker(SceneObject marker) => LedgerSpentPrefix + "marker " + marker.Path;

    /// <summary>Money paid for the upgrade or staff entry <paramref name="entry"/>, by its path.</summary>
    public static string LedgerSpentUpgrade(SceneObject entry) => LedgerSpentPrefix + "upgrade " + entry.Path;

    /// <summary>A key of the money ledger: the opening balance or an account.</summary>
    public static bool IsLedgerKey(string key) =>
        key == LedgerOpening || key.StartsWith(LedgerEarnedPrefix, StringComparison.Ordinal) || IsLedgerSink(key);

    /// <summary>A ledger account of money that went out.</summary>
    public static bool IsLedgerSink(string key) => key.StartsWith(LedgerSpentPrefix, StringComparison.Ordinal);

    /// <summary>Whether a tutorial step was shown before, under the save id the level gives the step. The shipped
    /// level's ids are the texts earlier versions built from the step's object name, class name and settings, so
    /// those saves keep their progress while the class can now be renamed freely.</summary>
    public static string TutorialShowedBefore(string saveId) => "IsTutorialShowedBefore" + saveId;

    /// <summary>Coins lying at a money dropper or a laid-out pile: the holder's tagged text, its grandparent's name.</summary>
    public static string MoneyLaying(SceneObject holder) => Tagged(holder) + NameOf(holder.Parent?.Parent) + "MoneyLaying";

    /// <summary>Money committed to a shop area's unlock point.</summary>
    public static string ShopAreaMoneyIn(SceneObject sceneSave, SceneObject shopArea) => ShopArea(sceneSave, shopArea, "MoneyIn");

    /// <summary>1 once a shop area's unlock point has opened.</summary>
    public static string ShopAreaIsBought(SceneObject sceneSave, SceneObject shopArea) => ShopArea(sceneSave, shopArea, "IsBought");

    /// <summary>Money landed at a shop area's unlock point.</summary>
    public static string ShopAreaFinalPrice(SceneObject sceneSave, SceneObject shopArea) => ShopArea(sceneSave, shopArea, "FinalPrice");

    /// <summary>Money committed to a stall's unlock point.</summary>
    public static string StallMoneyIn(SceneObject stallSave, SceneObject stall) => StallValue(stallSave, stall, "MoneyIn");

    /// <summary>Money landed at a stall's unlock point.</summary>
    public static string StallFinalPrice(SceneObject stallSave, SceneObject stall) => StallValue(stallSave, stall, "FinalPrice");

    /// <summary>A stall's reserved item count.</summary>
    public static string StallItemsCount(SceneObject stallSave, SceneObject stall) => StallValue(stallSave, stall, "ItemsCount");

    /// <summary>1 once a stall has opened for the first time.</summary>
    public static string StallFirstBought(SceneObject stall) => stall.Name + NameOf(stall.Parent) + "_isFirstBought";

    /// <summary>How many times an upgrade or staff entry has been bought.</summary>
    public static string UpgradeCount(SceneObject entry) => entry.Name + NameOf(entry.Parent) + "UpgradeCount";

    /// <summary>1 once an object hidden until the tutorial reveals it has been revealed.</summary>
    public static string RevealedIsActive(SceneObject hidden) => hidden.Name + Tagged(hidden.Parent) + "IsActive";

    /// <summary>An object's name and kind, as keys write it; nothing for an absent object.</summary>
    public static string Tagged(SceneObject? o) => o == null ? "" : o.Name + " (SceneObject)";

    private static string ShopArea(SceneObject sceneSave, SceneObject shopArea, string what) => sceneSave.Name + Tagged(shopArea.Parent) + what;

    private static string StallValue(SceneObject stallSave, SceneObject stall, string what) => stallSave.Name + stall.Name + NameOf(stall.Parent) + what;

    private static string NameOf(SceneObject? o) => o?.Name ?? "";
}
