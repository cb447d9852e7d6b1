namespace Shopkeeper.Desktop.Tests;

/// <summary>The shipped level in the real window, two seconds in: it looks as it always has, and the stats line says
/// what was drawn.</summary>
[Trait("Category", "Window")]
public class LevelLookTests : IClassFixture<LevelLookTests.ShippedLevelShot>
{
    private readonly ShippedLevelShot _shot;

    public LevelLookTests(ShippedLevelShot shot) => _shot = shot;

    /// <summary>Pixels of the shipped level two seconds in, as the first renderer drew them (one draw per mesh,
    /// light per pixel), inside flat areas away from edges. A change to the level that moves what lies under one of
    /// them needs them recorded again, from a screenshot someone has looked at.</summary>
    public static TheoryData<string, int, int, byte, byte, byte> Reference => new()
    {
        { "grass", 100, 650, 157, 212, 120 },
        { "grass, east", 1200, 620, 157, 212, 120 },
        { "path", 700, 680, 215, 206, 197 },
        { "west wall, inner face", 20, 150, 85, 84, 89 },
        { "fruit stall's price marker", 452, 300, 109, 200, 240 },
        { "toy stall's price marker", 800, 345, 109, 200, 240 },
        { "fruit stall's empty place", 420, 250, 231, 201, 151 },
        { "money dropper", 90, 100, 149, 44, 34 },
        { "cash desk top", 1150, 300, 241, 231, 208 },
        { "cash desk, green front", 1185, 410, 55, 124, 94 },
        { "shopkeeper's shirt", 640, 330, 59, 118, 182 },
        { "shopkeeper's shadow", 630, 375, 178, 164, 130 },
        { "entrance mat", 640, 470, 183, 79, 62 },
        { "entrance sign", 640, 405, 221, 66, 51 },
        { "plant leaves", 460, 450, 99, 190, 92 },
        { "floor tile, west", 300, 400, 237, 219, 174 },
        { "floor tile, east", 900, 350, 237, 219, 174 },
        { "darker floor tile, west", 160, 330, 232, 210, 166 },
        { "darker floor tile, east", 950, 420, 232, 210, 166 },
        { "stall place", 460, 275, 231, 201, 151 },
        { "till queue mark", 1230, 330, 227, 190, 132 },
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
        // "render stats: 120 frames, 4214 vertices and 21.8 draw calls per frame (average)"
        Assert.Equal("120", words[2]);
        Assert.InRange(double.Parse(words[4], System.Globalization.CultureInfo.InvariantCulture), 1000, 20000);
        Assert.InRange(double.Parse(words[7], System.Globalization.CultureInfo.InvariantCulture), 5, 60);
    }

    /// <summary>One run of the program for every test here: two seconds of the shipped level, a screenshot, stats.</summary>
    public sealed class ShippedLevelShot : IDisposable
    {
        private readonly TempDir _dir = new();

        public ShippedLevelShot()
        {
            var png = Path.Combine(_dir.Path, "level.png");
            var (code, stdout, stderr) = TestPaths.RunProgram(
                ["--scene", TestPaths.ShippedScene, "--screenshot", png, "--seconds", "2", "--data-dir", _dir.Path, "--stats"],
                _dir.Path, TimeSpan.FromMinutes(2)).GetAwaiter().GetResult();
            Assert.True(code == 0, $"exit {code}: {stderr}{stdout}");
            Stdout = stdout;
            Picture = PngPixels.Read(png);
        }

        internal PngPixels Picture { get; }
        public string Stdout { get; }

        public void Dispose() => _dir.Dispose();
    }
}
