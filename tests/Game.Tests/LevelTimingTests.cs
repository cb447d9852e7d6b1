using Shopkeeper.Engine;

namespace Shopkeeper.Game.Tests;

/// <summary>Level timings that cannot work are refused when the level loads, with the field named.</summary>
public class LevelTimingTests
{
    [Theory]
    [InlineData("\"_pickUpInterval\": 0.05", "\"_pickUpInterval\": 0",
        "/Player/Interaction: MoneyCollector: _pickUpInterval: expected a number at least 0.01, found the number 0")]
    [InlineData("\"_throwRate\": 0.1", "\"_throwRate\": -1",
        "/Player/MoneyHand: MoneyTransmitterThrow: _throwRate: expected a number at least 0.01, found the number -1")]
    public void The_shipped_levels_timings_out_of_range_are_refused_at_load(string find, string replace, string refusal)
        => Assert.Equal("shop.json: " + refusal, ShippedLevel.RefusalWith(find, replace));
}
