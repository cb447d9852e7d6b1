namespace Shopkeeper.Desktop.Tests;

/// <summary>The real program in a real window (under Xvfb when there is no display): it renders the shipped level
/// and saves a screenshot that shows a picture, not a blank screen.</summary>
[Trait("Category", "Window")]
public class WindowTests
{
    [Theory]
    [InlineData(null, 1280, 720)]
    [InlineData("960x540", 960, 540)]
    public async Task A_screenshot_run_saves_a_picture_of_the_level_at_the_size_asked_for(string? size, int width, int height)
    {
        using var temp = new TempDir();
        var dir = temp.Path;
        var png = Path.Combine(dir, "shots", "level.png");
        string[] sizeArgs = size == null ? [] : ["--size", size];
        var (code, stdout, stderr) = await TestPaths.RunProgram(
            ["--scene", TestPaths.ShippedScene, "--screenshot", png, "--seconds", "2", "--data-dir", dir, .. sizeArgs], dir, TimeSpan.FromMinutes(2));

        Assert.True(code == 0, $"exit {code}: {stderr}{stdout}");
        var picture = PngPixels.Read(png);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        // A screenshot is no reason to change how the player's window opens next time.
        Assert.False(File.Exists(Path.Combine(dir, WindowSettings.FileName)));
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

    [Fact]
    public void The_display_the_window_tests_run_on_passes_the_display_check()
    {
        Assert.Null(DisplayCheck.Problem(Environment.GetEnvironmentVariable));
    }
}
