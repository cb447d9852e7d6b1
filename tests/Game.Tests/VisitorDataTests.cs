using Shopkeeper.Engine;

namespace Shopkeeper.Game.Tests;

/// <summary>Visitor and queue data that cannot work is refused when the level loads, with the place named.</summary>
public class VisitorDataTests
{
    private const string Valid = """
        { "name": "Test",
          "templates": {
            "Walker": {
              "components": [
                { "type": "NavAgent" },
                { "type": "AIMoneyTransmitterThrow", "_flySpeed": 2, "_moneyFlyPosition": "./Holder" },
                { "type": "Visitor", "_itemStack": "./Holder#ItemStack", "_itemPickupTransmitter": "./Holder#VisitorTransmitterPickUp",
                  "_itemThrowTransmitter": "#AIMoneyTransmitterThrow", "_taskKinds": [ "QueueWaiting", "GetItem", "QueueWaiting", "BuyItem", "Moving" ] } ],
              "children": [ { "name": "Holder", "components": [ { "type": "ItemStack" }, { "type": "VisitorTransmitterPickUp", "_character": ".." } ],
                              "children": [ { "name": "Base" } ] } ] } },
          "objects": [
            { "name": "Stall", "components": [ { "type": "VisitorQueue", "_queueDirection": "./Direction" } ], "children": [ { "name": "Direction" } ] } ] }
        """;

    [Fact]
    public void ASoundVisitorTemplateAndQueueLoad() => SceneLoader.Load(Valid, "visitor.json", GameHost.Types);

    [Theory]
    [InlineData("\"Moving\" ] }", "\"Moving\", \"Dancing\" ] }", "_taskKinds")]
    [InlineData("\"Moving\" ] }", "\"Moving\", \"9\" ] }", "_taskKinds")]
    [InlineData("{ \"type\": \"NavAgent\" },", "", "expected a NavAgent")]
    [InlineData("\"_itemThrowTransmitter\": \"#AIMoneyTransmitterThrow\", ", "", "_itemThrowTransmitter")]
    [InlineData("\"_queueDirection\": \"./Direction\"", "\"_isMatrixQueueView\": true", "_queueDirection")]
    public void BrokenDataIsRefusedWithThePlaceNamed(string find, string replace, string named)
    {
        Assert.Contains(find, Valid);
        var e = Assert.Throws<SceneDataException>(() => SceneLoader.Load(Valid.Replace(find, replace), "visitor.json", GameHost.Types));
        Assert.Contains("visitor.json", e.Message);
        Assert.Contains(named, e.Message);
    }
}
