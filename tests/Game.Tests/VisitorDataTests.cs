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
                  "_itemThrowTransmitter": "#AIMoneyTransmitterThrow", "_tasks": [ { "kind": "QueueWaiting", "at": "stall" }, { "kind": "GetItem", "at": "stall" },
                    { "kind": "QueueWaiting", "at": "cashBox" }, { "kind": "BuyItem", "at": "cashBox" }, { "kind": "Moving", "at": "exit" } ] } ],
              "children": [ { "name": "Holder", "components": [ { "type": "ItemStack" }, { "type": "VisitorTransmitterPickUp", "_character": ".." } ],
                              "children": [ { "name": "Base" } ] } ] } },
          "objects": [
            { "name": "Stall", "components": [ { "type": "VisitorQueue", "_queueDirection": "./Direction" } ], "children": [ { "name": "Direction" } ] } ] }
        """;

    [Fact]
    public void ASoundVisitorTemplateAndQueueLoad() => SceneLoader.Load(Valid, "visitor.json", GameHost.Types);

    [Theory]
    [InlineData("\"at\": \"exit\" }", "\"at\": \"exit\" }, { \"kind\": \"Dancing\" }", "_tasks[5].kind: expected one of Moving")]
    [InlineData("\"at\": \"exit\" }", "\"at\": \"exit\" }, { \"kind\": \"9\" }", "Visitor: _tasks: expected one of Moving, QueueWaiting")]
    [InlineData("{ \"kind\": \"Moving\", \"at\": \"exit\" }", "{ \"kind\": \"Moving\" }",
        "Visitor: _tasks: expected a target or a role (\"at\") for the Moving task at entry 4, found neither")]
    [InlineData("{ \"kind\": \"Moving\", \"at\": \"exit\" }", "{ \"kind\": \"Moving\", \"at\": \"exit\", \"target\": \"./Holder\" }",
        "Visitor: _tasks: expected a target or a role at entry 4, found both")]
    [InlineData(", { \"kind\": \"Moving\", \"at\": \"exit\" }", "",
        "Visitor: _tasks: expected a task at the role \"exit\", which a Visitor needs, found none")]
    [InlineData("\"at\": \"exit\"", "\"at\": \"door\"", "Visitor: _tasks: expected a role a Visitor fills (stall, cashBox, exit) at entry 4, found \"door\"")]
    [InlineData("{ \"kind\": \"Moving\", \"at\": \"exit\" }", "{ \"kind\": \"Moving\", \"to\": \"exit\" }",
        "_tasks[4]: expected one of the fields kind, at, target, found an unknown field to")]
    [InlineData("{ \"kind\": \"Moving\", \"at\": \"exit\" }", "{ \"at\": \"exit\" }", "_tasks[4]: expected the field kind, found none (the field is required)")]
    [InlineData("{ \"kind\": \"Moving\", \"at\": \"exit\" }", "\"exit\"", "_tasks[4]: expected an object of the fields kind, at, target")]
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
