/*
 * Checks that a run with no usable display ends with exit code 2 and a reason, first inside the
 * test process through App.Run and then with the program started as a process of its own, where a
 * crash would show in the exit code. A separate test sends lines through Raylib's own logger to
 * see which of them reach the log.
 */
using Raylib_cs;
using Shopkeeper.Desktop.Platform;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Desktop.Tests;

/// <summary>A window run where no window can be opened, and Raylib's own messages.</summary>
public sealed class NoDisplayTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(null, null, "DISPLAY is not set; ")]
    [InlineData("", null, "DISPLAY is not set; ")]
    [InlineData(null, "wayland-0", "DISPLAY is not set (a Wayland session also needs XWayland); ")]
    [InlineData(":987", null, "DISPLAY=:987 cannot be opened; ")]
    public void Without_a_display_the_run_says_so_in_one_line_and_in_the_log_exits_2_and_opens_no_save(string? display, string? wayland, string reason)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // App.Run reads these variables through the lookup it is given, so the machine's real
        // display plays no part. A null value stands for an unset variable.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        var code = App.Run(["--scene", ShippedLevel.InRepository, "--data-dir", _temp.Path], stdout, stderr, env.GetValueOrDefault);

        Assert.Equal(2, code);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("no display was found: " + reason, line);
        Assert.Contains("--headless", line);
        Assert.Contains("no display was found", File.ReadAllText(Path.Combine(_temp.Path, App.LogFileName)));
        // No store file may exist: the run has to give up before it opens a save.
        Assert.False(File.Exists(Path.Combine(_temp.Path, DataDirectory.StoreFileName)));
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "DISPLAY=:987 cannot be opened")]
    public async Task The_program_without_a_usable_display_exits_2_with_the_reason_and_does_not_crash(string? display, string reason)
    {
        var (code, stdout, stderr) = await TestPaths.RunProgram(["--scene", ShippedLevel.InRepository, "--data-dir", _temp.Path],
            _temp.Path, TimeSpan.FromMinutes(1), env =>
            {
                // The child's environment is edited because a display on the test machine would
                // otherwise let the window open.
                env.Remove("WAYLAND_DISPLAY");
                env.Remove("DISPLAY");
                if (display != null)
                {
                    env["DISPLAY"] = display;
                }
            });

        Assert.True(code == 2, $"exit {code}: {stderr}{stdout}");
        Assert.Contains(reason, stderr);
        Assert.Contains(reason, File.ReadAllText(Path.Combine(_temp.Path, App.LogFileName)));
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Raylibs_warnings_reach_the_log_and_its_chatter_does_not()
    {
        var log = new MemoryLog();
        RaylibLog.Attach(log);
        try
        {
            Raylib.TraceLog(TraceLogLevel.Info, "an info line");
            Raylib.TraceLog(TraceLogLevel.Warning, "a warning line");
            Raylib.TraceLog(TraceLogLevel.Error, "an error line");
        }
        finally
        {
            // Raylib's log callback is shared by the whole process, so it is detached even when a
            // call above throws.
            RaylibLog.Detach();
        }

        Assert.Equal(["raylib warning: a warning line", "raylib error: an error line"], log.Lines);
    }
}
