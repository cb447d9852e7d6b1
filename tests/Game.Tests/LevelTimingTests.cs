
/*
 * Replaces one field's text in the shipped level's data with a value out of range and compares the
 * whole refusal that loading gives, through ShippedLevel.RefusalWith. The message names the file,
 * the object or template, the component, the field, the accepted range and the number found, so a
 * change to any of these shows up here. The text to find is written as it stands in the level's
 * data, so retuning such a value there means editing its case too.
 */
namespace Shopkeeper.Game.Tests;

/// <summary>Level timings, angles and distances that cannot work are refused when the level loads, with the field named.</summary>
public class LevelTimingTests
{
    /// <summary>
    /// Intervals such as _checkRate must be at least 0.01, so 0 is refused; times such as
    /// _glideTime may be 0, so their cases use a negative number. Angles are bounded at both ends.
    /// </summary>
    [Theory]
    [InlineData("\"_pickUpInterval\": 0.05", "\"_pickUpInterval\": 0",
        "templates/characters.json: $Shopkeeper/Interaction: MoneyCollector: _pickUpInterval: expected a number at least 0.01, found the number 0")]
    [InlineData("\"_throwRate\": 0.1", "\"_throwRate\": -1",
        "templates/characters.json: $Shopkeeper/MoneyHand: MoneyTransmitterThrow: _throwRate: expected a number at least 0.01, found the number -1")]
    [InlineData("\"_openAngle\": 278", "\"_openAngle\": 400",
        "shop.json: /Hall/Entrance/Doorway: DoorOpener: _openAngle: expected a number from -360 to 360, found the number 400")]
    [InlineData("\"_scaleTime\": 0.3", "\"_scaleTime\": -0.3",
        "templates/props.json: $PriceMarker: VisualInteractionWithBuyComponent: _scaleTime: expected a number at least 0, found the number -0.3")]
    [InlineData("\"_showcaseAngle\": 30", "\"_showcaseAngle\": 95",
        "shop.json: /CameraRig: CameraFollow: _showcaseAngle: expected a number from 0 to 90, found the number 95")]
    [InlineData("\"_glideTime\": 1", "\"_glideTime\": -1",
        "shop.json: /CameraRig: CameraFollow: _glideTime: expected a number at least 0, found the number -1")]
    [InlineData("\"_checkRate\": 0.2", "\"_checkRate\": 0",
        "templates/stalls.json: $StallBase: VisitorQueue: _checkRate: expected a number at least 0.01, found the number 0")]
    [InlineData("\"_placeSpacing\": 1.2", "\"_placeSpacing\": 0.05",
        "templates/stalls.json: $StallBase: VisitorQueue: _placeSpacing: expected a number at least 0.1, found the number 0.05")]
    [InlineData("\"_queueLeaveDelay\": 0.2", "\"_queueLeaveDelay\": -0.2",
        "templates/characters.json: $Visitor: Visitor: _queueLeaveDelay: expected a number at least 0, found the number -0.2")]
    public void The_shipped_levels_timings_out_of_range_are_refused_at_load(string find, string replace, string refusal)
        => Assert.Equal(refusal, ShippedLevel.RefusalWith(find, replace));
}
