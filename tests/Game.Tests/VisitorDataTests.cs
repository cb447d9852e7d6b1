/*
 * Loads level data with one piece of text replaced and checks the refusal it brings. One group of
 * cases breaks the small scene in Valid through SceneLoader and looks for a part of the message.
 * The other breaks the shipped level through ShippedLevel.RefusalWith and compares the whole
 * message, file and object path included. Valid is also loaded unchanged, which shows that a
 * refusal comes from the replacement.
 */
using Shopkeeper.Engine.Data;

namespace Shopkeeper.Game.Tests;

/// <summary>Visitor and queue data that cannot work is refused when the level loads, with the place named.</summary>
public class VisitorDataTests
{
    /// <summary>
    /// The rows below edit this by plain string replacement, so its spacing and quotes must match
    /// their find texts exactly. Its tasks are entries 0 to 4, counted from zero: the way out is
    /// entry 4, and a task added behind it becomes entry 5.
    /// </summary>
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

    /// <summary>
    /// A row gives the text to find, its replacement and a part of the expected message. Where a
    /// whole element is taken out, its comma goes too, so the JSON stays well formed and the
    /// refusal is about the data, not the syntax. An unknown kind by name is refused with its
    /// entry's path, while the kind "9" is refused under Visitor: _tasks with no entry named.
    /// </summary>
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
        // Replace changes nothing when the text isn't found, so a row that no longer matches Valid
        // fails here, with a clear cause, and not at the missing exception below.
        Assert.Contains(find, Valid);
        // Throws accepts exactly SceneDataException; another exception type, even a derived one,
        // fails the case.
        var e = Assert.Throws<SceneDataException>(() => SceneLoader.Load(Valid.Replace(find, replace), "visitor.json", GameHost.Types));
        Assert.Contains("visitor.json", e.Message);
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// The find texts must match the shipped files as written, so changing those numbers means
    /// changing these rows. The start delays are measured against the largest opening: the list 3,
    /// 3, 2, 2, 2, 2, 1 needs three, and two are refused. For the delay, the interval and the
    /// visitor counts zero is still within the stated range.
    /// </summary>
    [Theory]
    [InlineData("\"_startDelays\": [1, 5, 10]", "\"_startDelays\": [1, 5]",
        "shop.json: /Visitors: VisitorManager: _startDelays: expected a start time for each of the 3 visitors an opening brings, found 2")]
    [InlineData("\"_visitorsPerOpening\": [3, 3, 2, 2, 2, 2, 1]", "\"_visitorsPerOpening\": []",
        "shop.json: /Visitors: VisitorManager: _visitorsPerOpening: expected at least one entry, found none")]
    [InlineData("\"_visitorsPerOpening\": [3, 3, 2, 2, 2, 2, 1]", "\"_visitorsPerOpening\": [3, -1]",
        "shop.json: /Visitors: VisitorManager: _visitorsPerOpening[1]: expected a number at least 0, found the number -1")]
    [InlineData("\"_nextTripDelay\": 2", "\"_nextTripDelay\": -2",
        "shop.json: /Visitors: VisitorManager: _nextTripDelay: expected a number at least 0, found the number -2")]
    [InlineData("\"_angryShare\": 0.3", "\"_angryShare\": 1.5",
        "templates/characters.json: $Visitor: WaitingTimer: _angryShare: expected a number from 0 to 1, found the number 1.5")]
    [InlineData("\"_throwInterval\": 0.5", "\"_throwInterval\": -0.5",
        "templates/characters.json: $Employee: Emploee: _throwInterval: expected a number at least 0, found the number -0.5")]
    public void The_shipped_levels_visitor_and_staff_numbers_are_checked_at_load(string find, string replace, string refusal)
        => Assert.Equal(refusal, ShippedLevel.RefusalWith(find, replace));
}
