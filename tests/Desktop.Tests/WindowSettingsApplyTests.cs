using Shopkeeper.Desktop.Platform;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The settings screen in the real window: multisampling turned on opens the window again, a size chosen
/// resizes it, and Quit ends the game with both written down.</summary>
[Trait("Category", "Window")]
public sealed class WindowSettingsApplyTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public async Task Changes_on_the_settings_screen_take_effect_in_the_window_and_quit_writes_them()
    {
        var input = Path.Combine(_temp.Path, "settings.jsonl");
        // The pause menu, the settings screen, a click on "Smooth edges" and on "Window size" (the right column's
        // third and second rows at 1280x720), back, and Quit.
        File.WriteAllLines(input,
        [
            "{\"t\": 1, \"key\": \"Escape\"}", "{\"t\": 1.1, \"key\": \"Down\"}", "{\"t\": 1.2, \"key\": \"Enter\"}",
            "{\"t\": 1.5, \"click\": [815, 286]}", "{\"t\": 2.5, \"click\": [815, 228]}",
            "{\"t\": 3, \"key\": \"Escape\"}", "{\"t\": 3.1, \"key\": \"Up\"}", "{\"t\": 3.2, \"key\": \"Enter\"}",
        ]);
        var data = Path.Combine(_temp.Path, "data");
        // Other windows of the test run may take the focus: losing it must not open the pause menu here.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, WindowSettings.FileName), "{ \"pauseOnFocusLoss\": false }");

        var (code, stdout, stderr) = await TestPaths.RunProgram(["--scene", ShippedLevel.InRepository, "--input", input, "--data-dir", data, "--size", "1280x720"],
            _temp.Path, TimeSpan.FromMinutes(2));

        Assert.True(code == 0, $"exit {code}: {stderr}{stdout}");
        var saved = WindowSettings.Load(data, new Engine.Diagnostics.MemoryLog());
        Assert.True(saved.Msaa);
        Assert.Equal(new WindowSize(1600, 900), saved.Size);
        Assert.DoesNotContain("could not be opened", File.ReadAllText(Path.Combine(data, App.LogFileName)));
    }
}
