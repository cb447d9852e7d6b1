/*
 * Runs the built program headless on the shipped level, then checks the two reports it leaves: the
 * JSON by its values, the PNG by its size and colours.
 */
using System.Text.Json;

namespace Shopkeeper.Desktop.Tests;

public class ReportRunTests
{
    [Fact]
    public void A_headless_autopilot_run_writes_the_picture_and_the_numbers()
    {
        using var dir = new TempFolder();
        var png = Path.Combine(dir.Path, "run.png");
        var json = Path.Combine(dir.Path, "run.json");

        var (code, _, err) = TestPaths.RunApp("--headless", "--autopilot", "--seconds", "40", "--scene", ShippedLevel.InRepository,
            "--data-dir", Path.Combine(dir.Path, "data"), "--report", png, "--report", json);

        // Checked before the files are opened, so a failed run shows its stderr instead of a
        // missing file.
        Assert.True(code == 0, err);
        using var numbers = JsonDocument.Parse(File.ReadAllText(json));
        var purchases = numbers.RootElement.GetProperty("purchases").EnumerateArray().Select(p => p.GetProperty("name").GetString()).ToList();
        Assert.Equal(["Stall1", "Stall2"], purchases.Take(2));
        // 40 seconds give 41 values: both ends count, 0 to 40.
        Assert.Equal(41, numbers.RootElement.GetProperty("everySecond").GetProperty("money").GetArrayLength());
        var picture = PngPixels.Read(png);
        Assert.True(picture.Width >= 1600 && picture.Height >= 800, $"{picture.Width}x{picture.Height}");
        // Not a blank page: the money line and the purchase marks draw in colours of their own.
        var colours = new HashSet<(byte, byte, byte)>();
        // Every seventh pixel each way keeps this quick: 1600x800 still gives 229 * 115 = 26335
        // samples.
        for (var y = 0; y < picture.Height; y += 7)
        {
            for (var x = 0; x < picture.Width; x += 7)
            {
                colours.Add(picture[x, y]);
            }
        }
        Assert.True(colours.Count > 20, $"{colours.Count} colours");
    }
}
