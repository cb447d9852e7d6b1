using Shopkeeper.Desktop.Platform;
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Desktop.Tests;

/// <summary>A display whose OpenGL is older than the window needs: Mesa told to offer 2.1 at most, as an old driver
/// would. The window library would crash in its window creation; the program says why first.</summary>
[Trait("Category", "Window")]
public sealed class NoGraphicsTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public async Task Graphics_without_OpenGL_3_3_are_one_line_and_a_log_line_exit_2_and_no_save()
    {
        var (code, stdout, stderr) = await TestPaths.RunProgram(["--scene", ShippedLevel.InRepository, "--data-dir", _temp.Path],
            _temp.Path, TimeSpan.FromMinutes(1), env =>
            {
                env["MESA_GL_VERSION_OVERRIDE"] = "2.1";
                env["MESA_GLSL_VERSION_OVERRIDE"] = "120";
            });

        Assert.True(code == 2, $"exit {code}: {stderr}{stdout}");
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("the window needs OpenGL 3.3, which this machine's graphics do not offer (the driver refused a 3.3 core context); ", line);
        Assert.Contains(line, File.ReadAllText(Path.Combine(_temp.Path, App.LogFileName)));
        Assert.False(File.Exists(Path.Combine(_temp.Path, DataDirectory.StoreFileName)));
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Graphics_that_offer_OpenGL_3_3_pass_the_check()
    {
        Assert.Null(GraphicsCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY")));
    }
}
