using System.Diagnostics;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The real program in a real window (under Xvfb when there is no display): it renders the shipped level,
/// saves a screenshot that shows the level as it has always looked, and reports what it drew.</summary>
[Trait("Category", "Window")]
public class WindowTests : IClassFixture<WindowTests.ShippedLevelShot>
{
    private readonly ShippedLevelShot _shot;

    public WindowTests(ShippedLevelShot shot) => _shot = shot;

    [Fact]
    public void A_screenshot_run_saves_a_picture_of_the_level()
    {
        var picture = _shot.Picture;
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

    /// <summary>Pixels of the shipped level two seconds in, as the first renderer drew them (one draw per mesh,
    /// light per pixel), inside flat areas away from edges.</summary>
    public static TheoryData<string, int, int, byte, byte, byte> Reference => new()
    {
        { "grass", 100, 650, 157, 212, 120 },
        { "grass, east", 1200, 620, 157, 212, 120 },
        { "path", 640, 650, 215, 206, 197 },
        { "west wall, inner face", 20, 150, 85, 84, 89 },
        { "fruit stall awning", 420, 125, 245, 94, 75 },
        { "toy stall awning", 800, 125, 177, 84, 215 },
        { "fruit stall front", 420, 237, 179, 97, 27 },
        { "toy stall front", 800, 237, 179, 97, 27 },
        { "cash desk top", 1150, 300, 241, 231, 208 },
        { "shopkeeper's shirt", 640, 330, 59, 118, 182 },
        { "entrance mat", 640, 470, 183, 79, 62 },
        { "plant leaves", 460, 450, 99, 190, 92 },
        { "entrance sign", 640, 405, 221, 66, 51 },
        { "shopkeeper's shadow", 640, 372, 132, 113, 89 },
        { "floor tile, west", 300, 400, 237, 219, 174 },
        { "floor tile, east", 900, 350, 237, 219, 174 },
        { "darker floor tile", 250, 300, 214, 185, 146 },
        { "stall place", 1000, 100, 210, 181, 143 },
        { "queue mark", 1200, 200, 227, 190, 132 },
    };

    [Theory]
    [MemberData(nameof(Reference))]
    public void The_shipped_level_looks_as_it_did(string where, int x, int y, byte r, byte g, byte b)
    {
        var (pr, pg, pb) = _shot.Picture[x, y];
        var off = Math.Max(Math.Abs(pr - r), Math.Max(Math.Abs(pg - g), Math.Abs(pb - b)));
        Assert.True(off <= 12, $"{where} at ({x}, {y}): ({pr}, {pg}, {pb}), was ({r}, {g}, {b})");
    }

    [Fact]
    public void The_stats_line_reports_the_vertices_and_draw_calls_of_a_frame()
    {
        var line = _shot.Stdout.Split('\n').Single(l => l.StartsWith("render stats: ", StringComparison.Ordinal));
        var words = line.Split(' ');
        // "render stats: 120 frames, 3756 vertices and 19.0 draw calls per frame (average)"
        Assert.Equal("120", words[2]);
        Assert.InRange(double.Parse(words[4], System.Globalization.CultureInfo.InvariantCulture), 1000, 20000);
        Assert.InRange(double.Parse(words[7], System.Globalization.CultureInfo.InvariantCulture), 5, 60);
    }

    /// <summary>One run of the program for every test here: two seconds of the shipped level, a screenshot, stats.</summary>
    public sealed class ShippedLevelShot
    {
        public ShippedLevelShot()
        {
            var dir = TestPaths.NewTempDir();
            var png = Path.Combine(dir, "shots", "level.png");
            var start = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { TestPaths.DesktopDll, "--scene", TestPaths.ShippedScene, "--screenshot", png, "--seconds", "2", "--data-dir", dir, "--stats" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = dir,
            };
            using var process = Process.Start(start)!;
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the program did not exit within two minutes");
            }
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {stderr.Result}{stdout.Result}");
            Stdout = stdout.Result;
            Picture = PngPixels.Read(png);
        }

        internal PngPixels Picture { get; }
        public string Stdout { get; }
    }
}
