/*
 * Pins the text of the saved keys by building small object trees and comparing what SaveKeys joins
 * from their names with literal strings. The theory covers keys made from an object, its parent or
 * grandparent and the object that does the saving; the fact covers keys that use no object. The
 * expected strings are written out in full, so a change in SaveKeys cannot carry over into them
 * unnoticed.
 */
using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Keys;

namespace Shopkeeper.Game.Tests;

/// <summary>Every kind of saved key from the scene names it is made of. These texts are what saves hold: a change
/// here loses the players' progress.</summary>
public class SaveKeysTests
{
    /// <summary>
    /// A missing parent drops out together with its " (SceneObject)" suffix: "StorageHall
    /// (SceneObject)IsActive" becomes "StorageIsActive". Shop area keys leave out the area's own
    /// name and use only its parent's, so AreaB appears in none of them. Money holders skip the
    /// parent and take the grandparent: Pile3 under Piles under Hall gives "Pile3
    /// (SceneObject)HallMoneyLaying".
    /// </summary>
    [Theory]
    [InlineData("stall first bought", "Stall1", "Hall", "Stall1Hall_isFirstBought")]
    [InlineData("stall first bought", "Stall1", null, "Stall1_isFirstBought")]
    [InlineData("stall items count", "Stall1", "Hall", "StallSaveStall1HallItemsCount")]
    [InlineData("stall money in", "Stall1", "Hall", "StallSaveStall1HallMoneyIn")]
    [InlineData("stall final price", "Stall1", "Hall", "StallSaveStall1HallFinalPrice")]
    [InlineData("shop area money in", "AreaB", "Shop", "SceneSaveShop (SceneObject)MoneyIn")]
    [InlineData("shop area is bought", "AreaB", "Shop", "SceneSaveShop (SceneObject)IsBought")]
    [InlineData("shop area final price", "AreaB", null, "SceneSaveFinalPrice")]
    [InlineData("money laying", "Pile3", "Piles", "Pile3 (SceneObject)HallMoneyLaying")]
    [InlineData("upgrade count", "Capacity", "Upgrades", "CapacityUpgradesUpgradeCount")]
    [InlineData("revealed", "Storage", "Hall", "StorageHall (SceneObject)IsActive")]
    [InlineData("revealed", "Storage", null, "StorageIsActive")]
    [InlineData("tutorial showed before", "Step3StoragePickUp90", null, "IsTutorialShowedBeforeStep3StoragePickUp90")]
    public void KeysAreJoinedFromTheNamesOfTheirObjects(string kind, string name, string? parent, string expected)
    {
        // Objects hang under "Hall", so the grandparent of a money holder is known.
        var hall = new SceneObject("Hall");
        var obj = new SceneObject(name);
        // With no parent given, the object stays at the root and is not hung under Hall, which is
        // what the null rows test.
        if (parent != null)
        {
            var p = new SceneObject(parent);
            p.SetParent(hall);
            obj.SetParent(p);
        }
        // The names of these two objects become the prefix of the amount and count keys. In the
        // fixture level the saving object is named Save, hence "SaveStall2StallsMoneyIn" there and
        // "StallSaveStall1HallMoneyIn" here.
        var stallSave = new SceneObject("StallSave");
        var sceneSave = new SceneObject("SceneSave");

        // The default arm builds the tutorial key from the bare name, without the object. A
        // mistyped kind also lands there and fails on the comparison below.
        var key = kind switch
        {
            "stall first bought" => SaveKeys.StallFirstBought(SaveLocation.First, obj),
            "stall items count" => SaveKeys.StallItemsCount(SaveLocation.First, stallSave, obj),
            "stall money in" => SaveKeys.StallMoneyIn(SaveLocation.First, stallSave, obj),
            "stall final price" => SaveKeys.StallFinalPrice(SaveLocation.First, stallSave, obj),
            "shop area money in" => SaveKeys.ShopAreaMoneyIn(SaveLocation.First, sceneSave, obj),
            "shop area is bought" => SaveKeys.ShopAreaIsBought(SaveLocation.First, sceneSave, obj),
            "shop area final price" => SaveKeys.ShopAreaFinalPrice(SaveLocation.First, sceneSave, obj),
            "money laying" => SaveKeys.MoneyLaying(SaveLocation.First, obj),
            "upgrade count" => SaveKeys.UpgradeCount(obj),
            "revealed" => SaveKeys.RevealedIsActive(SaveLocation.First, obj),
            _ => SaveKeys.TutorialShowedBefore(SaveLocation.First, name),
        };

        Assert.Equal(expected, key);
    }

    [Fact]
    public void TheFixedKeysAreTheTextsSavesHold()
    {
        // The two lists are matched by position, so a new key must be added at the same place in
        // both.
        Assert.Equal(
            ["IsNotFirstStart", "Money_value", "Key_Value", "TutorialNumber", "level_id", "location_id", "MoneyInCashBox"],
            [SaveKeys.IsNotFirstStart(SaveLocation.First), SaveKeys.Money, SaveKeys.Keys, SaveKeys.TutorialNumber(SaveLocation.First), SaveKeys.LevelId, SaveKeys.LocationId, SaveKeys.MoneyInCashBox(SaveLocation.First)]);
    }
}
