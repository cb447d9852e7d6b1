using Shopkeeper.Engine;

namespace Shopkeeper.Game.Tests;

/// <summary>Levels whose money data cannot work are refused when they load, with the place named.</summary>
public class MoneyLevelDataTests
{
    private const string Pool =
        """{ "name": "MoneyPool", "components": [ { "type": "ItemPool", "_itemCount": 0, "_instance": "$Coin" } ] }""";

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

    private static string Pile(bool loose, int places) =>
        $$"""{ "name": "Pile", "components": [ { "type": "MoneySpot", "_moneyPool": "/MoneyPool#ItemPool", "_isDeleteWithoutParent": {{(loose ? "true" : "false")}} } ], "children": [ {{string.Join(", ", Enumerable.Range(0, places).Select(i => $"{{ \"name\": \"Place{i}\" }}"))}} ] }""";

    private static string Level(string objects) =>
        $$"""{ "templates": { "Coin": {} }, "objects": [ {{Pool}}, {{objects}} ] }""";

    /// <summary>Loads <paramref name="text"/> as a level file of its own.</summary>
    private static SceneLoader.Result Load(string text)
    {
        var path = Path.Combine(Path.GetTempPath(), $"money-level-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, text);
        try
        {
            return SceneLoader.LoadFile(path, GameHost.Types);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    // what is wrong, the words the refusal must hold
    [InlineData("grid pile without places", "/Pile|MoneySpot|_isDeleteWithoutParent|at least one place")]
    [InlineData("desk without pile", "/Desk|CashBox|_moneySpot|required")]
    [InlineData("desk with a loose pile", "/Desk|CashBox|_moneySpot|grid pile")]
    public void ABadPileOrADeskWithoutAGridPileIsRefusedWithThePlaceNamed(string wrong, string words)
    {
        var text = wrong switch
        {
            "grid pile without places" => Level(Pile(loose: false, places: 0)),
            "desk without pile" => Level(Desk.Replace("MONEYSPOT", "").Replace("PILE", Pile(false, 2))),
            _ => Level(Desk.Replace("MONEYSPOT", "\"_moneySpot\": \"./Pile#MoneySpot\",").Replace("PILE", Pile(true, 2))),
        };
        var message = Assert.Throws<SceneDataException>(() => Load(text)).Message;
        foreach (var word in words.Split('|'))
        {
            Assert.Contains(word, message);
        }
    }

    [Fact]
    public void ALoosePileWithoutCoinsAndADeskWithItsGridPileLoad()
    {
        var result = Load(Level(Pile(loose: true, places: 0).Replace("\"Pile\"", "\"Laid\"") + ", " +
            Desk.Replace("MONEYSPOT", "\"_moneySpot\": \"./Pile#MoneySpot\",").Replace("PILE", Pile(false, 12))));
        Assert.Equal(12, result.Roots.Single(o => o.Name == "Desk").FindChild("Pile")!.ChildCount);
    }
}
