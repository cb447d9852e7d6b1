/*
 * Pins the exact text of the keys that values are saved under, for the first location and for a
 * later one made with SaveLocation.Later. The tests call the builders and classifiers of SaveKeys
 * directly and compare them with literal strings, because a store already written can only be read
 * back under the same text. In the first theory a short name picks the kind of key, and Key turns
 * it into a builder call over a small object tree made by Hung. The last two facts load altered
 * copies of the shop level instead and expect a refusal naming both objects whose keys would
 * collide.
 */
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Game.Keys;

namespace Shopkeeper.Game.Tests;

/// <summary>A later location of the chain keeps its own things under its id, the first keeps the keys of every
/// earlier save, and what belongs to the whole chain is one key everywhere.</summary>
public class LocationKeysTests
{
    private static readonly SaveLocation Bakery = SaveLocation.Later("bakery");

    [Theory]
    [InlineData("first start", "IsNotFirstStart")]
    [InlineData("tutorial number", "TutorialNumber")]
    [InlineData("cash box", "MoneyInCashBox")]
    [InlineData("tutorial showed before", "IsTutorialShowedBeforeStep3")]
    [InlineData("money laying", "Pile3 (SceneObject)HallMoneyLaying")]
    [InlineData("shop area", "SceneSavePiles (SceneObject)MoneyIn")]
    [InlineData("stall", "SceneSavePile3PilesMoneyIn")]
    [InlineData("stall first bought", "Pile3Piles_isFirstBought")]
    [InlineData("staff", "Pile3PilesUpgradeCount")]
    [InlineData("revealed", "Pile3Piles (SceneObject)IsActive")]
    [InlineData("ledger", "Ledger_earned till")]
    [InlineData("pass", "Chain_pass")]
    public void A_location_s_own_key_is_the_first_location_s_after_its_id(string kind, string first)
    {
        Assert.Equal(first, Key(kind, SaveLocation.First));
        Assert.Equal("bakery/" + first, Key(kind, Bakery));
        // The id must also be readable back from the prefixed key, while the bare key of the first
        // location gives null rather than an empty id.
        Assert.Equal("bakery", SaveKeys.LaterLocationOf(Key(kind, Bakery)));
        Assert.Null(SaveKeys.LaterLocationOf(first));
    }

    [Fact]
    public void The_chain_s_own_keys_take_no_location()
    {
        // The count's key is name, parent and suffix, "Capacity" + "UpgradePage" + "UpgradeCount",
        // and its builder takes no location at all.
        var entry = Hung("Capacity", "UpgradePage");
        Assert.Equal("CapacityUpgradePageUpgradeCount", SaveKeys.UpgradeCount(entry));
        // LedgerAccount is given the bakery here and still returns the bare key: the opening
        // balance is the one account it leaves unprefixed in these tests, as the wallet is shared.
        Assert.Equal("Ledger_opening", SaveKeys.LedgerAccount(Bakery, SaveKeys.LedgerOpening));
        Assert.Null(SaveKeys.LaterLocationOf(SaveKeys.LedgerSpentMarker(Hung("Marker", "Stall1"))));
        // The classifiers have to see through the prefix: "bakery/Ledger_spent marker ..." still
        // counts as a sink, or a later location's spending would be added to the balance instead
        // of taken off.
        Assert.True(SaveKeys.IsLedgerSink(SaveKeys.LedgerAccount(Bakery, SaveKeys.LedgerSpentMarker(Hung("Marker", "Stall1")))));
        Assert.True(SaveKeys.IsLedgerKey(SaveKeys.LedgerAccount(Bakery, SaveKeys.LedgerEarned("till"))));
        Assert.False(SaveKeys.IsLedgerKey(SaveKeys.MoneyInCashBox(Bakery)));
    }

    /// <summary>
    /// Keys may hold scene paths, so a slash alone proves nothing. In "Oven ready
    /// /Hall/Ovens/Oven1" the text before the first slash has a space and is no id; in "/Hall"
    /// there is nothing before it; in "harbour-2/Ledger_spent ..." the id may hold a hyphen and a
    /// digit.
    /// </summary>
    [Theory]
    [InlineData("Oven ready /Hall/Ovens/Oven1", null)]
    [InlineData("Ledger_spent marker /Hall/Stalls/Stall1/Marker", null)]
    [InlineData("bakery/Oven ready /Hall/Ovens/Oven1", "bakery")]
    [InlineData("harbour-2/Ledger_spent marker /Hall/Marker", "harbour-2")]
    [InlineData("/Hall", null)]
    [InlineData("Money_value", null)]
    public void A_key_s_location_is_an_id_and_a_slash_at_its_very_start_never_a_path_inside_it(string key, string? location) =>
        Assert.Equal(location, SaveKeys.LaterLocationOf(key));

    /// <summary>
    /// The id has to match whole: "bake" does not claim the key of "bakery" though it starts the
    /// same way. A null location means the first one, which owns only unprefixed earned accounts.
    /// Spent accounts and the opening balance count for no location.
    /// </summary>
    [Theory]
    [InlineData("Ledger_earned till", null, true)]
    [InlineData("Ledger_earned till", "bakery", false)]
    [InlineData("bakery/Ledger_earned till", "bakery", true)]
    [InlineData("bakery/Ledger_earned till", null, false)]
    [InlineData("bakery/Ledger_earned till", "bake", false)]
    [InlineData("bakery/Ledger_spent marker /Hall/Marker", "bakery", false)]
    [InlineData("Ledger_opening", null, false)]
    public void What_a_location_earned_is_its_own_earned_accounts(string key, string? location, bool counted) =>
        Assert.Equal(counted, SaveKeys.IsLedgerEarnedAt(key, location == null ? null : SaveLocation.Later(location)));

    [Fact]
    public void The_chain_s_record_is_kept_under_these_texts()
    {
        // Two shapes live side by side: facts the chain holds about a location put its id last, as
        // in "Chain_at bakery", while figures of a location's own put it in front, as in
        // "bakery/Chain_pass". IsChainKey must accept both.
        Assert.Equal(
            ["Chain_at bakery", "Chain_finished corner", "Chain_bonus", "bakery/Chain_pass", "bakery/Chain_seconds", "bakery/Chain_income", "Chain_staff"],
            [SaveKeys.ChainAt("bakery"), SaveKeys.ChainFinished("corner"), SaveKeys.ChainBonus, SaveKeys.ChainPass(Bakery), SaveKeys.ChainSeconds(Bakery),
                SaveKeys.ChainIncome(Bakery), SaveKeys.ChainStaff(SaveLocation.First)]);
        Assert.All([SaveKeys.ChainAt("bakery"), SaveKeys.ChainIncome(Bakery)], k => Assert.True(SaveKeys.IsChainKey(k)));
        Assert.False(SaveKeys.IsChainKey(SaveKeys.MoneyInCashBox(Bakery)));
    }

    /// <summary>
    /// The id in front does not alter the answer for first-opening flags and tutorial indexes, so
    /// each kind is tried with and without it. The first-start flag and the money are not kept,
    /// since the next start must be a first one.
    /// </summary>
    [Theory]
    [InlineData("Stall1Stalls_isFirstBought", true)]
    [InlineData("bakery/Stall1Stalls_isFirstBought", true)]
    [InlineData("bakery/TutorialNumber", true)]
    [InlineData("TutorialNumber", true)]
    [InlineData("level_id", true)]
    [InlineData("location_id", true)]
    [InlineData("Key_Value", true)]
    [InlineData("bakery/IsNotFirstStart", false)]
    [InlineData("Money_value", false)]
    [InlineData("Chain_bonus", false)]
    [InlineData("SaveStall1StallsMoneyIn", false)]
    public void Start_over_keeps_only_the_first_opening_flags_the_tutorial_indexes_and_the_counters(string key, bool kept) =>
        Assert.Equal(kept, SaveKeys.IsKeptByFullReset(key));

    [Fact]
    public void A_level_whose_two_stalls_would_share_a_key_is_refused_naming_both()
    {
        // A second stall named like the first, under a parent of the same name: both would save as SaveStall1Stalls...
        var refusal = ShippedLevel.RefusalWith("Stall5", "Stall1");
        // The paths differ above "Stalls", but a stall's key takes only its own name and its
        // parent's, so the different grandparents cannot keep the two apart.
        Assert.Equal("shop.json: /Scene: SaveManager: _stallSave: expected every saved thing to have keys of its own, found "
            + "/Hall/Stalls/Stall1 and /AreaB/Inside/Stalls/Stall1 both saved under SaveStall1StallsMoneyIn", refusal);
    }

    [Fact]
    public void A_level_whose_two_droppers_would_share_a_key_is_refused_naming_both()
    {
        // A money holder's key uses its own name and its grandparent's, so renaming the dropper is
        // not enough: the Inside object must become a second "Hall" too, along with the paths that
        // point to it. Replace leaves the text as it is when nothing matches, so a changed layout
        // of the level file shows only in the assertions below.
        var text = File.ReadAllText(ShippedLevel.Path).Replace("Dropper2", "Dropper1", StringComparison.Ordinal)
            .Replace("/AreaB/Inside/Money/", "/AreaB/Hall/Money/", StringComparison.Ordinal)
            .Replace("{ \"name\": \"Inside\", \"active\": false,", "{ \"name\": \"Hall\", \"active\": false,", StringComparison.Ordinal)
            .Replace("/AreaB/Inside", "/AreaB/Hall", StringComparison.Ordinal).Replace("\"./Inside\"", "\"./Hall\"", StringComparison.Ordinal);
        var refusal = Assert.Throws<SceneDataException>(() => SceneLoader.Load(text, "shop.json", GameHost.Types, ShippedLevel.Templates)).Message;
        Assert.Contains("found /Hall/Money/Dropper1 and /AreaB/Hall/Money/Dropper1 both saved under Dropper1 (SceneObject)HallMoneyLaying", refusal);
    }

    /// <summary>
    /// Builds the key of the given kind for one location. "pass" has no arm of its own and takes
    /// the default one, so a misspelt kind also yields the pass key and then fails against its
    /// expected text.
    /// </summary>
    private static string Key(string kind, SaveLocation at)
    {
        // The names are chosen so that each part can be told apart in the result: the stall key
        // "SceneSavePile3PilesMoneyIn" is save object, object, parent and suffix, whereas the shop
        // area key skips the object and names only the save object and the parent.
        var o = Hung("Pile3", "Piles");
        var save = new SceneObject("SceneSave");
        return kind switch
        {
            "first start" => SaveKeys.IsNotFirstStart(at),
            "tutorial number" => SaveKeys.TutorialNumber(at),
            "cash box" => SaveKeys.MoneyInCashBox(at),
            "tutorial showed before" => SaveKeys.TutorialShowedBefore(at, "Step3"),
            "money laying" => SaveKeys.MoneyLaying(at, o),
            "shop area" => SaveKeys.ShopAreaMoneyIn(at, save, o),
            "stall" => SaveKeys.StallMoneyIn(at, save, o),
            "stall first bought" => SaveKeys.StallFirstBought(at, o),
            "staff" => SaveKeys.StaffCount(at, o),
            "revealed" => SaveKeys.RevealedIsActive(at, o),
            "ledger" => SaveKeys.LedgerAccount(at, SaveKeys.LedgerEarned("till")),
            _ => SaveKeys.ChainPass(at),
        };
    }

    // An object under a parent, under "Hall": the grandparent a money holder's key names.
    private static SceneObject Hung(string name, string parent)
    {
        var hall = new SceneObject("Hall");
        var p = new SceneObject(parent);
        p.SetParent(hall);
        var o = new SceneObject(name);
        o.SetParent(p);
        return o;
    }
}
