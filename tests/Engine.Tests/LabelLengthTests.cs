/*
 * Builds small scenes as JSON text, hands them to SceneLoader and checks the message of the
 * SceneDataException that comes back, or that a label right at the limit loads. Scene wraps one
 * component in one named object, so a test can put its long text in the name, the type or a field.
 * The loads share one component registry and the file name labels.json.
 */
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Engine.Tests;

/// <summary>Labels the level sets are a glance long: a longer one is refused at load with its place named, and no
/// refusal echoes a huge text from the file in full.</summary>
public sealed class LabelLengthTests
{
    private static readonly ComponentTypes Types = new(typeof(WorldText).Assembly);

    /// <summary>
    /// Both arguments are pasted in without escaping: name must need none, and component must be a
    /// whole JSON object.
    /// </summary>
    private static string Scene(string name, string component) =>
        $$"""{ "name": "Labels", "objects": [ { "name": "{{name}}", "components": [ {{component}} ] } ] }""";

    [Theory]
    // object name, the component, what the refusal says after the file name
    [InlineData("Sign", "WorldText", "text", 100_000)]
    [InlineData("Sign", "UiText", "text", 201)]
    [InlineData("Sign", "UiButton", "label", 1_000_000)]
    public void ALabelOverTwoHundredCharactersIsRefusedNamingItsPlaceWithAShortExcerpt(string name, string type, string field, int length)
    {
        var text = new string('x', length);

        var e = Assert.Throws<SceneDataException>(() => SceneLoader.Load(Scene(name, $$"""{ "type": "{{type}}", "{{field}}": "{{text}}" }"""), "labels.json", Types));

        // The length appears twice, plain and then grouped, round an excerpt of 60 characters. For
        // 201 that reads: found 201, sixty x's, an ellipsis, (201 characters).
        Assert.Equal($"labels.json: /{name}: {type}: {field}: expected a text of at most 200 characters, found {length}: \"{new string('x', 60)}… ({length:N0} characters)\"",
            e.Message);
    }

    [Fact]
    public void ALabelOfTwoHundredCharactersLoads()
    {
        var text = new string('y', Labels.MostCharacters);
        var result = SceneLoader.Load(Scene("Sign", $$"""{ "type": "WorldText", "text": "{{text}}" }"""), "labels.json", Types);
        Assert.NotNull(result);
    }

    [Theory]
    [InlineData("name")]
    [InlineData("value")]
    [InlineData("type")]
    public void ARefusalQuotesAHugeTextOfTheFileOnlyInPart(string where)
    {
        var huge = new string('z', 10_000_000);
        // The name case needs a second mistake, a height that is no number, to bring the long name
        // into a message.
        var json = where switch
        {
            "name" => Scene(huge, """{ "type": "WorldText", "height": "tall" }"""),
            "value" => Scene("Sign", $$"""{ "type": "WorldText", "height": "{{huge}}" }"""),
            _ => Scene("Sign", $$"""{ "type": "{{huge}}" }"""),
        };

        var e = Assert.Throws<SceneDataException>(() => SceneLoader.Load(json, "labels.json", Types));

        // The last digit is left open, so a count of 10,000,002 that takes in two quotes passes
        // too.
        Assert.True(e.Message.Length < 4000 && e.Message.Contains("(10,000,00", StringComparison.Ordinal), e.Message[..Math.Min(600, e.Message.Length)]);
    }
}
