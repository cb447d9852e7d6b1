namespace Shopkeeper.Desktop.Tests;

public class OptionsTests
{
    [Theory]
    [InlineData("--scene a.json --data-dir d --seed 7", "a.json", "d", 7, false, null, null)]
    [InlineData("--headless --seconds 1.5 --dump out.json", null, null, 1, true, 1.5f, null)]
    [InlineData("--screenshot s.png --seconds 0", null, null, 1, false, 0f, "s.png")]
    [InlineData("--input in.jsonl --seed -3", null, null, -3, false, null, null)]
    [InlineData("", null, null, 1, false, null, null)]
    public void Good_command_lines_parse(string line, string? scene, string? dataDir, int seed, bool headless, float? seconds, string? screenshot)
    {
        var o = Options.Parse(Split(line), out var error);

        Assert.NotNull(o);
        Assert.Equal("", error);
        Assert.Equal((scene, dataDir, seed, headless, seconds, screenshot), (o.ScenePath, o.DataDir, o.Seed, o.Headless, o.Seconds, o.ScreenshotPath));
    }

    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--seed", "--seed needs a whole number")]
    [InlineData("--seed seven", "--seed needs a whole number")]
    [InlineData("--headless --seconds -1", "--seconds needs")]
    [InlineData("--headless --seconds NaN", "--seconds needs")]
    [InlineData("--headless", "--headless needs --seconds")]
    [InlineData("--screenshot s.png", "--screenshot needs --seconds")]
    [InlineData("--seconds 2", "--seconds goes with")]
    [InlineData("--headless --screenshot s.png --seconds 1", "cannot be combined")]
    [InlineData("--scene --headless", "--scene needs a file name")]
    [InlineData("--dump", "--dump needs a file name")]
    [InlineData("--headless --seconds 1 --stats", "--stats counts what the window draws")]
    public void Bad_command_lines_print_the_usage_and_exit_2(string line, string reason)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = App.Run(Split(line), stdout, stderr, _ => null);

        Assert.Equal(2, code);
        Assert.Contains(reason, stderr.ToString());
        Assert.Contains("usage: Shopkeeper.Desktop", stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }

    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
