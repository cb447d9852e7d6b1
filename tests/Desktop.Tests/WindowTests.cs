using System.Diagnostics;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The real program in a real window (under Xvfb when there is no display): it renders the shipped level
/// and saves a screenshot that shows a picture, not a blank screen.</summary>
[Trait("Category", "Window")]
public class WindowTests
{
    [Fact]
    public async Task A_screenshot_run_saves_a_picture_of_the_level()
    {
        using var folder = TestPaths.NewTempFolder();
        var dir = folder.Path;
        var png = Path.Combine(dir, "shots", "level.png");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { TestPaths.DesktopDll, "--scene", TestPaths.ShippedScene, "--screenshot", png, "--seconds", "2", "--data-dir", dir },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not exit within two minutes");
        }

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await stderr}{await stdout}");
        var picture = PngPixels.Read(png);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < picture.Height; y += 4)
        {
            for (var x = 0; x < picture.Width; x += 4)
            {
                colours.Add(picture[x, y]);
            }
        }
        // A lit, shaded hall has hundreds of tones; a blank or failed frame has one or two.
        Assert.True(colours.Count > 100, $"only {colours.Count} colours in the picture");
    }
}
