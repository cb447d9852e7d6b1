namespace Shopkeeper.Desktop.Tests;

/// <summary>The shipped level in the real window, two seconds in: it looks as it always has, and the stats line says
/// what was drawn.</summary>
[Trait("Category", "Window")]
public class LevelLookTests : IClassFixture<LevelLookTests.ShippedLevelShot>
{
    private readonly ShippedLevelShot _shot;

    public LevelLookTests(ShippedLevelShot shot) => _shot = shot;

    /// <summary>Pixels of the shipped level two seconds in, inside flat areas away from edges: first drawn by the
    /// first renderer (one draw per mesh, light per pixel), recorded again when the start view moved to show the
    /// storage corner (hidden on a first start), the upgrade spot and the price markers, and again when the view came to
    /// keep to the hall's floor and the guide's line took the bottom of the screen. A change to the level that moves what lies under one
    /// of them needs them recorded again, from a screenshot someone has looked at.</summary>
    public static TheoryData<string, int, int, byte, byte, byte> Reference => new()
    {
        { "grass, north-west", 40, 60, 157, 212, 120 },
        { "grass, west", 20, 150, 157, 212, 120 },
        { "west wall, inner face", 20, 380, 85, 84, 89 },
        { "north wall", 800, 60, 186, 175, 166 },
        { "fruit stall's price marker", 380, 590, 109, 200, 240 },
        { "toy stall's price marker", 790, 590, 109, 200, 240 },
        { "drinks stall's price marker", 470, 290, 109, 200, 240 },
        { "shooting range's price marker", 790, 290, 109, 200, 240 },
        { "Area B's price marker", 960, 165, 109, 200, 240 },
        { "fruit stall's empty place", 450, 440, 231, 201, 151 },
        { "toy stall's empty place", 800, 470, 231, 201, 151 },
        { "money dropper", 60, 300, 149, 44, 34 },
        { "north wall, west, where the storage is yet to appear", 300, 60, 186, 175, 166 },
        { "west wall, north end", 160, 120, 85, 84, 89 },
        { "upgrade spot", 430, 120, 109, 200, 240 },
        { "cash desk, side", 1090, 560, 85, 55, 37 },
        { "shopkeeper's shirt", 535, 305, 52, 104, 161 },
        { "shopkeeper's shadow", 560, 335, 174, 157, 124 },
        { "floor tile, west", 180, 500, 237, 219, 174 },
        { "floor tile, east", 1060, 330, 237, 219, 174 },
        { "darker floor tile, west", 300, 400, 232, 210, 166 },
        { "darker floor tile, east", 1000, 304, 232, 210, 166 },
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
        private readonly TempFolder _dir = new();

        public ShippedLevelShot()
        {
            var png = Path.Combine(_dir.Path, "level.png");
            var (code, stdout, stderr) = TestPaths.RunProgram(
                ["--scene", ShippedLevel.InRepository, "--screenshot", png, "--seconds", "2", "--data-dir", _dir.Path, "--stats"],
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
