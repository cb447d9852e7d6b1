/*
 * Writes small JSON levels to disk, loads them with SceneLoader and checks that impossible money
 * set-ups throw a SceneDataException, while sound ones load. Pile, Marker and Dropper build single
 * objects, Desk is a text with two slots to fill, and Level adds the coin template and the pool
 * they refer to. Each bad level is meant to break one rule only, so that the message can be tied
 * to it. The theories list the words the message must hold, separated by "|": object path,
 * component, field and rule.
 */
using Shopkeeper.Engine.Data;

namespace Shopkeeper.Game.Tests;

/// <summary>Levels whose money data cannot work are refused when they load, with the place named.</summary>
public class MoneyLevelDataTests
{
    /// <summary>
    /// "$Coin" points to the template that Level declares, and piles reach this pool by the path
    /// "/MoneyPool", so the names must stay in step.
    /// </summary>
    private const string Pool =
        """{ "name": "MoneyPool", "components": [ { "type": "ItemPool", "_itemCount": 0, "_instance": "$Coin" } ] }""";

    /// <summary>
    /// MONEYSPOT and PILE must both be replaced before loading, or the text is not valid JSON.
    /// MONEYSPOT becomes nothing or one field with its trailing comma; PILE becomes a whole object.
    /// Replace is case-sensitive, so "MoneySpot" and "Pile" inside the inserted text are left
    /// alone.
    /// </summary>
    private const string Desk =
        """
        { "name": "Desk", "components": [ { "type": "CashBox", "_casierAnimator": "./Cashier#Animator", MONEYSPOT "_casier": "./Cashier",
            "_moneyPool": "/MoneyPool#ItemPool", "_interactActionParticle": "./Burst#ParticleSystem",
            "_interactionParticle": "./Glow#ParticleSystem", "_tutorialArrow": "./Arrow" } ],
          "children": [
            { "name": "Cashier", "active": false, "components": [ { "type": "Animator" } ] },
            { "name": "Burst", "components": [ { "type": "ParticleSystem" } ] },
            { "name": "Glow", "components": [ { "type": "ParticleSystem" } ] },
            { "name": "Arrow" },
            PILE
          ] }
        """;

    /// <summary>
    /// With $$ only doubled braces are holes, so single ones stay JSON. Inside the hole a normal
    /// interpolated string applies, where doubled braces print one. Two places give Place0 and
    /// Place1; zero gives an empty child list.
    /// </summary>
    private static string Pile(bool loose, int places) =>
        $$"""{ "name": "Pile", "components": [ { "type": "MoneySpot", "_moneyPool": "/MoneyPool#ItemPool", "_isDeleteWithoutParent": {{(loose ? "true" : "false")}} } ], "children": [ {{string.Join(", ", Enumerable.Range(0, places).Select(i => $"{{ \"name\": \"Place{i}\" }}"))}} ] }""";

    private static string Level(string objects) =>
        $$"""{ "templates": { "Coin": {} }, "objects": [ {{Pool}}, {{objects}} ] }""";

    /// <summary>Loads <paramref name="text"/> as a level file of its own.</summary>
    private static SceneLoader.Result Load(string text)
    {
        // Disposed when the method returns, also when loading throws, so the result must not
        // depend on the file afterwards.
        using var temp = new TempFolder();
        var path = temp.File("level.json");
        File.WriteAllText(path, text);
        return SceneLoader.LoadFile(path, GameHost.Types);
    }

    [Theory]
    // what is wrong, the words the refusal must hold
    [InlineData("grid pile without places", "/Pile|MoneySpot|_isDeleteWithoutParent|at least one place")]
    [InlineData("desk without pile", "/Desk|CashBox|_moneySpot|required")]
    [InlineData("desk with a loose pile", "/Desk|CashBox|_moneySpot|grid pile")]
    public void ABadPileOrADeskWithoutAGridPileIsRefusedWithThePlaceNamed(string wrong, string words)
    {
        // The last arm stands for "desk with a loose pile". A new row whose text has no arm of its
        // own would silently test that case instead.
        var text = wrong switch
        {
            "grid pile without places" => Level(Pile(loose: false, places: 0)),
            "desk without pile" => Level(Desk.Replace("MONEYSPOT", "").Replace("PILE", Pile(false, 2))),
            _ => Level(Desk.Replace("MONEYSPOT", "\"_moneySpot\": \"./Pile#MoneySpot\",").Replace("PILE", Pile(true, 2))),
        };
        // Assert.Throws wants exactly this exception type; a derived one would fail the test.
        var message = Assert.Throws<SceneDataException>(() => Load(text)).Message;
        foreach (var word in words.Split('|'))
        {
            // Each word must occur with the same case, but their order in the message is free.
            Assert.Contains(word, message);
        }
    }

    [Fact]
    public void ALoosePileWithoutCoinsAndADeskWithItsGridPileLoad()
    {
        // The loose pile is renamed so that it is not confused with the desk's own Pile. The
        // quotes in the search text limit the change to the name.
        var result = Load(Level(Pile(loose: true, places: 0).Replace("\"Pile\"", "\"Laid\"") + ", " +
            Desk.Replace("MONEYSPOT", "\"_moneySpot\": \"./Pile#MoneySpot\",").Replace("PILE", Pile(false, 12))));
        Assert.Equal(12, result.Roots.Single(o => o.Name == "Desk").FindChild("Pile")!.ChildCount);
    }
    /// <summary>
    /// The price is pasted in as bare JSON, so "-5" becomes a number. Without text only the
    /// reference is left out and the Price child stays, so the missing field is the sole fault.
    /// </summary>
    private static string Marker(string price, bool withText = true) =>
        "{ \"name\": \"Stall1\", \"children\": [ { \"name\": \"Marker\", \"components\": [ { \"type\": \"BuyingComponent\", "
        + (withText ? "\"_priceUI\": \"./Price#WorldText\", " : "") + "\"_priceToBuy\": " + price + " } ], "
        + "\"children\": [ { \"name\": \"Price\", \"components\": [ { \"type\": \"WorldText\" } ] } ] } ] }";

    /// <summary>
    /// The pile always has one place, so the grid version meets the rule of at least one place and
    /// is refused only because the dropper needs a loose pile.
    /// </summary>
    private static string Dropper(int cap, bool loose = true) =>
        "{ \"name\": \"Dropper\", \"components\": [ { \"type\": \"EOrder\", \"_textInfo\": \"./Caption#WorldText\", \"_maxDropCount\": " + cap
        + ", \"_chargingSpeed\": 0.25, \"_dropFromTransform\": \"./Slot\", \"_dropToTransform\": \"./Slot\", \"_moneySpot\": \"./Coins#MoneySpot\", \"_dropSpeed\": 1 } ], "
        + "\"children\": [ { \"name\": \"Slot\" }, { \"name\": \"Caption\", \"components\": [ { \"type\": \"WorldText\" } ] }, "
        + "{ \"name\": \"Coins\", \"components\": [ { \"type\": \"MoneySpot\", \"_moneyPool\": \"/MoneyPool#ItemPool\", \"_isDeleteWithoutParent\": "
        + (loose ? "true" : "false") + " } ], \"children\": [ { \"name\": \"Place\" } ] } ] }";

    [Theory]
    // what is wrong, the words the refusal must hold
    [InlineData("price 0", "/Stall1/Marker|BuyingComponent|_priceToBuy|above 0|found 0")]
    [InlineData("price -5", "/Stall1/Marker|BuyingComponent|_priceToBuy|found -5")]
    [InlineData("marker without text", "/Stall1/Marker|BuyingComponent|_priceUI|required")]
    [InlineData("dropper cap 0", "/Dropper|EOrder|_maxDropCount|at least 1|found 0")]
    [InlineData("dropper onto a grid pile", "/Dropper|EOrder|_moneySpot|loose pile")]
    public void AMarkerOrADropperThatCannotWorkIsRefusedWithThePlaceNamed(string wrong, string words)
    {
        var text = wrong switch
        {
            "price 0" => Level(Marker("0")),
            "price -5" => Level(Marker("-5")),
            "marker without text" => Level(Marker("20", withText: false)),
            "dropper cap 0" => Level(Dropper(0)),
            _ => Level(Dropper(10, loose: false)),
        };
        var message = Assert.Throws<SceneDataException>(() => Load(text)).Message;
        foreach (var word in words.Split('|'))
        {
            Assert.Contains(word, message);
        }
    }

    [Fact]
    public void AMarkerWithAPriceAndADropperWithACapLoad()
    {
        var result = Load(Level(Marker("20") + ", " + Dropper(10)));
        // The pool is a root object as well, so the roots are filtered by name before they are
        // counted.
        Assert.Equal(2, result.Roots.Count(o => o.Name is "Stall1" or "Dropper"));
    }
}
