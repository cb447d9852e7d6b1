using Shopkeeper.Desktop.Platform;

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
        using var temp = new TempFolder();
        var dir = temp.Path;
        var png = Path.Combine(dir, "shots", "level.png");
        string[] sizeArgs = size == null ? [] : ["--size", size];
        var (code, stdout, stderr) = await TestPaths.RunProgram(
            ["--scene", ShippedLevel.InRepository, "--screenshot", png, "--seconds", "2", "--data-dir", dir, .. sizeArgs], dir, TimeSpan.FromMinutes(2));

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
    public async Task A_screenshot_that_cannot_be_written_is_one_line_and_exit_1_and_what_had_its_name_stays()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        // A named pipe where the picture should go: replacing it would remove something not the game's.
        var pipe = Path.Combine(dir, "pipe.png");
        using (var p = System.Diagnostics.Process.Start("mkfifo", [pipe]))
        {
            p.WaitForExit();
        }
        var (code, _, stderr) = await TestPaths.RunProgram(
            ["--scene", ShippedLevel.InRepository, "--screenshot", pipe, "--seconds", "0.1", "--size", "320x200", "--data-dir", dir], dir, TimeSpan.FromMinutes(2));

        Assert.Equal(1, code);
        Assert.Contains($"screenshot could not be saved to {pipe}: it is a device or a pipe, not a file", stderr.Split('\n'));
        Assert.Equal(Engine.Persistence.FileNodeKind.Special, Engine.Persistence.FileNode.Of(pipe));
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.EndsWith(".new", StringComparison.Ordinal));
    }

    [SmallDiskFact(asNobody: false)]
    public async Task A_screenshot_onto_a_full_disk_is_one_line_and_exit_1_and_the_older_picture_stays()
    {
        using var disk = new SmallDisk(256);
        var png = Path.Combine(disk.Path, "level.png");
        File.WriteAllText(png, "older");
        using (var fill = new FileStream(Path.Combine(disk.Path, "fill"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            try
            {
                while (true)
                {
                    fill.Write(new byte[4096]);
                }
            }
            catch (IOException)
            {
                // Full.
            }
        }
        using var temp = new TempFolder();
        var (code, _, stderr) = await TestPaths.RunProgram(
            ["--scene", ShippedLevel.InRepository, "--screenshot", png, "--seconds", "0.1", "--size", "320x200", "--data-dir", temp.Path], temp.Path, TimeSpan.FromMinutes(2));

        Assert.Equal(1, code);
        Assert.Single(stderr.Split('\n'), l => l.StartsWith($"screenshot could not be saved to {png}: ", StringComparison.Ordinal));
        Assert.Equal("older", File.ReadAllText(png));
        Assert.Equal(2, Directory.GetFileSystemEntries(disk.Path).Length);
    }

    [Theory]
    // seconds played after the pause before quitting, whether the guide's next step shows by then
    [InlineData(0.2f, false)]
    [InlineData(2.5f, true)]
    public async Task The_guides_waits_stand_still_under_the_pause_menu_of_a_played_window(float played, bool shown)
    {
        // A played window (no screenshot, no headless) times the guide's waits by the machine's clock. The first
        // stall is bought at about 0.8 s; the guide's next step shows 0.6 s of that clock later. The pause menu opens
        // just after the purchase and stands for 3 s: the wait stands with it, so the step shows 0.6 s of play after
        // the purchase, never the moment the game resumes.
        using var temp = new TempFolder();
        var input = Path.Combine(temp.Path, "input.jsonl");
        var quit = 3.85f + played;
        // Resume has the focus when the menu opens; Quit is three rows below it (Settings, Locations, Quit).
        File.WriteAllText(input, string.Join("\n",
            "{\"t\": 0.3, \"teleport\": \"/Hall/Stalls/Stall1/Marker\"}",
            "{\"t\": 0.85, \"key\": \"Escape\"}",
            "{\"t\": 3.85, \"key\": \"Enter\"}",
            $"{{\"t\": {quit:0.00}, \"key\": \"Escape\"}}",
            $"{{\"t\": {quit + 0.1f:0.00}, \"key\": \"Down\"}}",
            $"{{\"t\": {quit + 0.2f:0.00}, \"key\": \"Down\"}}",
            $"{{\"t\": {quit + 0.3f:0.00}, \"key\": \"Down\"}}",
            $"{{\"t\": {quit + 0.4f:0.00}, \"key\": \"Enter\"}}") + "\n");
        var dump = Path.Combine(temp.Path, "dump.json");
        // A display without a window manager may never give the window the focus: the menu is the script's alone.
        var data = Directory.CreateDirectory(Path.Combine(temp.Path, "data")).FullName;
        File.WriteAllText(Path.Combine(data, WindowSettings.FileName), """{ "pauseOnFocusLoss": false }""");
        var (code, stdout, stderr) = await TestPaths.RunProgram(
            ["--scene", ShippedLevel.InRepository, "--size", "320x200", "--data-dir", data, "--input", input, "--dump", dump],
            temp.Path, TimeSpan.FromMinutes(2));

        Assert.True(code == 0, $"exit {code}: {stderr}{stdout}");
        var text = File.ReadAllText(dump);
        Assert.Contains("\"Stall1Stalls_isFirstBought\": 1", text, StringComparison.Ordinal);
        Assert.True(text.Contains("Wait at the till: visitors pay you here", StringComparison.Ordinal) == shown,
            shown ? "the guide did not go on after the pause" : "the guide's next step showed as the game resumed: its wait ran on under the pause menu");
    }

    [Fact]
    public void The_display_the_window_tests_run_on_passes_the_display_check()
    {
        Assert.Null(DisplayCheck.Problem(Environment.GetEnvironmentVariable));
    }
}
