using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Keys;

/// <summary>Every saved key of the game, each kind built here and nowhere else. Most are joined from scene names
/// without a separator, so a renamed object (or parent, or grandparent, where the key names it) reads its saved
/// values as absent. The texts are part of every save ever written: they never change.
/// <para>A location's own things take its <see cref="SaveLocation"/>: the first location's keys are the texts below
/// as they always were, any other location's are the same texts after its id and a slash ("bakery/MoneyInCashBox").
/// No scene name holds a slash (it parts a path), so no key of the first location can look like another's. What
/// belongs to the whole chain (the wallet, the shopkeeper's own upgrades, the chain itself) takes no location.</para></summary>
public static class SaveKeys
{
    private const char LocationSeparator = '/';

    /// <summary>The wallet's balance.</summary>
    public const string Money = "Money_value";

    /// <summary>The wallet's key count.</summary>
    public const string Keys = "Key_Value";

    /// <summary>The analytics level counter (one level a minute of play).</summary>
    public const string LevelId = "level_id";

    /// <summary>The analytics location counter (one location a pass through a shop).</summary>
    public const string LocationId = "location_id";

    /// <summary>The calendar's time (seconds since 1970 UTC) when the game last ran, in any location, written every
    /// frame: where a run that does not read the machine's date counts its dates from.</summary>
    public const string CalendarLastSeen = "Calendar_lastSeen";

    /// <summary>The money ledger's opening balance: a first start's money, or the wallet the ledger was started from.
    /// One for the whole chain: the wallet is.</summary>
    public const string LedgerOpening = "Ledger_opening";

    private const string LedgerEarnedPrefix = "Ledger_earned ";
    private const string LedgerSpentPrefix = "Ledger_spent ";
    private const string ChainPrefix = "Chain_";
    private const string FirstBoughtSuffix = "_isFirstBought";
    private const string TutorialNumberText = "TutorialNumber";

    /// <summary>1 once the location has started at least once (for the first location: once the game has).</summary>
    public static string IsNotFirstStart(SaveLocation? location) => In(location, "IsNotFirstStart");

    /// <summary>The index of the location's current tutorial.</summary>
    public static string TutorialNumber(SaveLocation? location) => In(location, TutorialNumberText);

    /// <summary>Coins lying at the location's cash box.</summary>
    public static string MoneyInCashBox(SaveLocation? location) => In(location, "MoneyInCashBox");

    /// <summary>Coins lying at the till <paramref name="till"/>: the level's first till (the one at /CashBox) keeps the
    /// key every save holds; any other till of the level keeps its coins under its own path.</summary>
    public static string MoneyInCashBox(SaveLocation? location, SceneObject till) =>
        till.Path == FirstTillPath ? MoneyInCashBox(location) : In(location, "MoneyInCashBox " + till.Path);

    private const string FirstTillPath = "/CashBox";

    /// <summary>The calendar's time (seconds since 1970 UTC) when the location last ran, written every frame: where
    /// its time away is counted from.</summary>
    public static string AwayLastSeen(SaveLocation? location) => In(location, "Away_lastSeen");

    /// <summary>1 once the location's goal on <paramref name="goal"/> was reached (and its reward paid).</summary>
    public static string GoalDone(SaveLocation? location, SceneObject goal) => In(location, "Goal_done " + goal.Name);

    /// <summary>1 once the location's goals have looked at its shop for the first time.</summary>
    public static string GoalsStarted(SaveLocation? location) => In(location, "Goals_started");

    /// <summary>Visitors served at the location's tills, counted for its goals.</summary>
    public static string GoalsServed(SaveLocation? location) => In(location, "Goals_served");

    /// <summary>Money earned in the location, counted for its goals.</summary>
    public static string GoalsEarned(SaveLocation? location) => In(location, "Goals_earned");

    /// <summary>Money the location earned while the player was away, waiting on its panel to be taken.</summary>
    public static string AwayPending(SaveLocation? location) => In(location, "Away_pending");

    /// <summary>Money that came into the wallet from <paramref name="source"/> (till, piles, droppers, ...), without
    /// its location: the ledger files it under the location it came in at (<see cref="LedgerAccount"/>).</summary>
    public static string LedgerEarned(string source) => LedgerEarnedPrefix + source;

    /// <summary>Money paid into the price marker <paramref name="marker"/>, by its path (location as above).</summary>
    public static string LedgerSpentMarker(SceneObject marker) => LedgerSpentPrefix + "marker " + marker.Path;

    /// <summary>Money paid for the upgrade or staff entry <paramref name="entry"/>, by its path (location as above).</summary>
    public static string LedgerSpentUpgrade(SceneObject entry) => LedgerSpentPrefix + "upgrade " + entry.Path;

    /// <summary>A ledger account as the store keeps it: at the location where the money came in or went out (the
    /// opening balance is the chain's).</summary>
    public static string LedgerAccount(SaveLocation? location, string account) => account == LedgerOpening ? account : In(location, account);

    /// <summary>A key of the money ledger, at any location: the opening balance or an account.</summary>
    public static bool IsLedgerKey(string key) => key == LedgerOpening || IsLedgerEarned(key) || IsLedgerSink(key);

    /// <summary>A ledger account of money that came in, at any location.</summary>
    public static bool IsLedgerEarned(string key) => Own(key).StartsWith(LedgerEarnedPrefix, StringComparison.Ordinal);

    /// <summary>A ledger account of money that came in at <paramref name="location"/> (the first location's when null).</summary>
    public static bool IsLedgerEarnedAt(string key, SaveLocation? location)
    {
        var prefix = LocationPrefixLength(key);
        var here = location == null || location.IsFirst
            ? prefix < 0
            : prefix == location.Id.Length && key.AsSpan(0, prefix).SequenceEqual(location.Id);
        return here && IsLedgerEarned(key);
    }

    /// <summary>A ledger account of money that went out, at any location.</summary>
    public static bool IsLedgerSink(string key) => Own(key).StartsWith(LedgerSpentPrefix, StringComparison.Ordinal);

    /// <summary>Whether a tutorial step was shown before, under the save id the level gives the step. The shipped
    /// level's ids are the texts earlier versions built from the step's object name, class name and settings, so
    /// those saves keep their progress while the class can now be renamed freely.</summary>
    public static string TutorialShowedBefore(SaveLocation? location, string saveId) => In(location, "IsTutorialShowedBefore" + saveId);

    /// <summary>Coins lying at a money dropper or a laid-out pile: the holder's tagged text, its grandparent's name.</summary>
    public static string MoneyLaying(SaveLocation? location, SceneObject holder) =>
        In(location, Tagged(holder) + NameOf(holder.Parent?.Parent) + "MoneyLaying");

    /// <summary>Money committed to a shop area's unlock point.</summary>
    public static string ShopAreaMoneyIn(SaveLocation? location, SceneObject sceneSave, SceneObject shopArea) => ShopArea(location, sceneSave, shopArea, "MoneyIn");

    /// <summary>1 once a shop area's unlock point has opened.</summary>
    public static string ShopAreaIsBought(SaveLocation? location, SceneObject sceneSave, SceneObject shopArea) => ShopArea(location, sceneSave, shopArea, "IsBought");

    /// <summary>Money landed at a shop area's unlock point.</summary>
    public static string ShopAreaFinalPrice(SaveLocation? location, SceneObject sceneSave, SceneObject shopArea) => ShopArea(location, sceneSave, shopArea, "FinalPrice");

    /// <summary>Money committed to a stall's unlock point.</summary>
    public static string StallMoneyIn(SaveLocation? location, SceneObject stallSave, SceneObject stall) => StallValue(location, stallSave, stall, "MoneyIn");

    /// <summary>Money landed at a stall's unlock point.</summary>
    public static string StallFinalPrice(SaveLocation? location, SceneObject stallSave, SceneObject stall) => StallValue(location, stallSave, stall, "FinalPrice");

    /// <summary>A stall's reserved item count.</summary>
    public static string StallItemsCount(SaveLocation? location, SceneObject stallSave, SceneObject stall) => StallValue(location, stallSave, stall, "ItemsCount");

    /// <summary>1 once a stall has opened for the first time.</summary>
    public static string StallFirstBought(SaveLocation? location, SceneObject stall) => In(location, stall.Name + NameOf(stall.Parent) + FirstBoughtSuffix);

    /// <summary>How many times one of the shopkeeper's own upgrades has been bought: the shopkeeper goes from shop
    /// to shop with them, so the key is the chain's.</summary>
    public static string UpgradeCount(SceneObject entry) => entry.Name + NameOf(entry.Parent) + "UpgradeCount";

    /// <summary>How many times a staff entry of the location has been bought: its staff stay in it.</summary>
    public static string StaffCount(SaveLocation? location, SceneObject entry) => In(location, UpgradeCount(entry));

    /// <summary>1 once an object hidden until the tutorial reveals it has been revealed.</summary>
    public static string RevealedIsActive(SaveLocation? location, SceneObject hidden) => In(location, hidden.Name + Tagged(hidden.Parent) + "IsActive");

    /// <summary>1 once the location's supply (its racks, the dock and the truck) has been saved at least once.</summary>
    public static string SupplySaved(SaveLocation? location) => In(location, SupplyPrefix + "saved");

    /// <summary>What a rack (or the dock) holds, by the rack's path.</summary>
    public static string RackCount(SaveLocation? location, SceneObject rack) => In(location, SupplyPrefix + "rack " + rack.Path);

    /// <summary>Tenths of a second until the next delivery truck comes.</summary>
    public static string TruckTenthsToNext(SaveLocation? location, SceneObject truck) => In(location, SupplyPrefix + "truck next " + truck.Path);

    /// <summary>Crates still on a truck standing at the dock.</summary>
    public static string TruckCrates(SaveLocation? location, SceneObject truck) => In(location, SupplyPrefix + "truck crates " + truck.Path);

    /// <summary>Goods an oven's shelf holds ready, by the shelf's path.</summary>
    public static string OvenReady(SaveLocation? location, SceneObject shelf) => In(location, "Oven ready " + shelf.Path);

    /// <summary>How far an oven's sack has baked, in thousandths, plus one; 0 while nothing bakes.</summary>
    public static string OvenBaking(SaveLocation? location, SceneObject oven) => In(location, "Oven baking " + oven.Path);

    /// <summary>1 while the chain stands at the location <paramref name="id"/> (the first location when none is).</summary>
    public static string ChainAt(string id) => ChainPrefix + "at " + id;

    /// <summary>1 once the location <paramref name="id"/> has been finished (its last area bought).</summary>
    public static string ChainFinished(string id) => ChainPrefix + "finished " + id;

    /// <summary>How many times the chain was expanded: each time a lasting bonus on every sale.</summary>
    public const string ChainBonus = ChainPrefix + "bonus";

    /// <summary>How many times the location's areas opened again after an expansion (its prices rise each time).</summary>
    public static string ChainPass(SaveLocation? location) => In(location, ChainPrefix + "pass");

    /// <summary>Whole seconds played in the location since it was last started anew.</summary>
    public static string ChainSeconds(SaveLocation? location) => In(location, ChainPrefix + "seconds");

    /// <summary>The money the location brought in over the last minute played there.</summary>
    public static string ChainIncome(SaveLocation? location) => In(location, ChainPrefix + "income");

    /// <summary>How many staff the location employs.</summary>
    public static string ChainStaff(SaveLocation? location) => In(location, ChainPrefix + "staff");

    /// <summary>A key the chain itself keeps (which location is current, finished, the bonus, each location's
    /// figures), not one of a level's things.</summary>
    public static bool IsChainKey(string key) => Own(key).StartsWith(ChainPrefix, StringComparison.Ordinal);

    /// <summary>A key that "Start over" leaves as it is: a stall's first-opening flag (only erasing forgets it), a
    /// tutorial index, the analytics counters and the key count (rewritten with the wallet).</summary>
    public static bool IsKeptByFullReset(string key)
    {
        var own = Own(key);
        return own.EndsWith(FirstBoughtSuffix, StringComparison.Ordinal) || own.SequenceEqual(TutorialNumberText)
            || key == LevelId || key == LocationId || key == Keys;
    }

    /// <summary>The id of the later location a key belongs to, or null for a key of the first location or the chain.</summary>
    public static string? LaterLocationOf(string key) => LocationPrefixLength(key) is var n and >= 0 ? key[..n] : null;

    // How long the location id that opens the key is: an id (lower-case letters, digits and '-', as the manifest
    // allows) right before the first slash; -1 when the key opens with none. A key of the first location may hold a
    // path (" /Hall/..."), never an id and a slash at its very start.
    private static int LocationPrefixLength(string key)
    {
        var at = key.IndexOf(LocationSeparator, StringComparison.Ordinal);
        if (at <= 0)
        {
            return -1;
        }
        foreach (var c in key.AsSpan(0, at))
        {
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '-'))
            {
                return -1;
            }
        }
        return at;
    }

    /// <summary>An object's name and kind, as keys write it; nothing for an absent object.</summary>
    public static string Tagged(SceneObject? o) => o == null ? "" : o.Name + " (SceneObject)";

    private const string SupplyPrefix = "Supply ";

    private static string In(SaveLocation? location, string key) => location == null || location.IsFirst ? key : location.Id + LocationSeparator + key;

    // The key without the id of its location.
    private static ReadOnlySpan<char> Own(string key) => key.AsSpan(LocationPrefixLength(key) + 1);

    private static string ShopArea(SaveLocation? location, SceneObject sceneSave, SceneObject shopArea, string what) =>
        In(location, sceneSave.Name + Tagged(shopArea.Parent) + what);

    private static string StallValue(SaveLocation? location, SceneObject stallSave, SceneObject stall, string what) =>
        In(location, stallSave.Name + stall.Name + NameOf(stall.Parent) + what);

    private static string NameOf(SceneObject? o) => o?.Name ?? "";
}
