/*
 * Checks which command lines are accepted, what they turn into and how the others are refused.
 * Good lines go straight to Options.Parse, which gives options and an empty error, and the options
 * are compared with the row. Bad lines go through App.Run instead, so that the exit code and the
 * two output streams are covered as well. Each line is written as one string and cut into
 * arguments by Split.
 */
namespace Shopkeeper.Desktop.Tests;

public class OptionsTests
{
    /// <summary>
    /// The rows also hold the defaults: the seed is 1 when none is given, and the seconds stay
    /// null, which is not the same as 0, a value a screenshot run accepts. A negative number after
    /// --seed is taken as its value, not as another option.
    /// </summary>
    [Theory]
    [InlineData("--scene a.json --data-dir d --seed 7", "a.json", "d", 7, false, null, null)]
    [InlineData("--headless --seconds 1.5 --dump out.json", null, null, 1, true, 1.5f, null)]
    [InlineData("--screenshot s.png --seconds 0", null, null, 1, false, 0f, "s.png")]
    [InlineData("--input in.jsonl --seed -3", null, null, -3, false, null, null)]
    [InlineData("", null, null, 1, false, null, null)]
    public void Good_command_lines_parse(string line, string? scene, string? dataDir, int seed, bool headless, float? seconds, string? screenshot)
    {
        var o = Options.Parse(Split(line), out var error);

        Assert.NotNull(o);
        Assert.Equal("", error);
        Assert.Equal((scene, dataDir, seed, headless, seconds, screenshot), (o.ScenePath, o.DataDir, o.Seed, o.Headless, o.Seconds, o.ScreenshotPath));
    }

    /// <summary>
    /// Width and height may each run from 200 to 16384, both ends included, and the x may be a
    /// capital. Multisampling stays null when it is not mentioned, which keeps that apart from an
    /// explicit off.
    /// </summary>
    [Theory]
    [InlineData("--size 1920x1080", 1920, 1080, null)]
    [InlineData("--size 200X16384 --msaa on", 200, 16384, true)]
    [InlineData("--size 16384x200", 16384, 200, null)]
    [InlineData("--screenshot s.png --seconds 1 --size 800x600 --msaa off", 800, 600, false)]
    [InlineData("--headless --seconds 1 --size 640x480", 640, 480, null)]
    [InlineData("--msaa on", null, null, true)]
    public void The_window_size_and_multisampling_parse(string line, int? width, int? height, bool? msaa)
    {
        var o = Options.Parse(Split(line), out var error);

        Assert.True(o != null, error);
        Assert.Equal(width, o.Size?.Width);
        Assert.Equal(height, o.Size?.Height);
        Assert.Equal(msaa, o.Msaa);
    }

    /// <summary>
    /// The first row has no --seconds, which --headless otherwise demands; --autopilot takes its
    /// place. Reports may be given more than once and keep their order, the case of the ending does
    /// not matter, and with none given the list is empty, not null.
    /// </summary>
    [Theory]
    [InlineData("--headless --autopilot", true, new string[0])]
    [InlineData("--autopilot --report a.png --report b.JSON", true, new[] { "a.png", "b.JSON" })]
    [InlineData("--headless --seconds 2 --report r.json", false, new[] { "r.json" })]
    public void The_autopilot_and_reports_parse(string line, bool autopilot, string[] reports)
    {
        var o = Options.Parse(Split(line), out var error);

        Assert.True(o != null, error);
        Assert.Equal(autopilot, o.Autopilot);
        Assert.Equal(reports, o.ReportPaths);
    }

    /// <summary>
    /// The volumes come back as the text that was typed, not as numbers, and muting is kept apart
    /// from them, so both can be given together.
    /// </summary>
    [Theory]
    [InlineData("--volume master=80,music=50,effects=100", "master=80,music=50,effects=100", false)]
    [InlineData("--headless --seconds 1 --volume effects=0 --mute", "effects=0", true)]
    [InlineData("--mute", null, true)]
    public void The_volumes_and_mute_parse(string line, string? volumes, bool mute)
    {
        var o = Options.Parse(Split(line), out var error);

        Assert.True(o != null, error);
        Assert.Equal((volumes, mute), (o.Volumes, o.Mute));
    }

    /// <summary>
    /// The reason is only looked for within the output, so some rows give just the start of a
    /// message. Several rows sit one step past a limit: 199 and 16385 for a size, 101 for a volume,
    /// 2147483648 for the seed. The size 99999999999 does not even fit an int and must be refused
    /// like the rest, not throw. In "--scene --headless" the second option must not be taken for
    /// the file name.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--size", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 0x0", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size abc", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 1920x", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size x1080", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 1920x1080x2", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size -1920x1080", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 199x720", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 1280x16385", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 99999999999x720", "--size needs WIDTHxHEIGHT")]
    [InlineData("--msaa", "--msaa needs on or off")]
    [InlineData("--record-audio a.wav", "--record-audio goes with --headless or --screenshot")]
    [InlineData("--headless --seconds 1 --record-audio", "--record-audio needs a file name")]
    [InlineData("--volume", "--volume needs NAME=PERCENT")]
    [InlineData("--volume loud=80", "\"loud=80\" is not NAME=PERCENT")]
    [InlineData("--volume master=101", "master=101: a volume is a whole number from 0 to 100")]
    [InlineData("--volume music=-5", "music=-5: a volume")]
    [InlineData("--volume effects=50%", "effects=50%: a volume")]
    [InlineData("--volume master=80,master=70", "master is given twice")]
    [InlineData("--volume master", "\"master\" is not NAME=PERCENT")]
    [InlineData("--msaa 4", "--msaa needs on or off")]
    [InlineData("--headless --seconds 1 --msaa on", "--msaa goes with the window")]
    [InlineData("--seed", "--seed needs a whole number from -2147483648 to 2147483647")]
    [InlineData("--seed seven", "--seed needs a whole number from -2147483648 to 2147483647")]
    [InlineData("--seed 2147483648", "--seed needs a whole number from -2147483648 to 2147483647")]
    [InlineData("--headless --seconds -1", "--seconds needs")]
    [InlineData("--headless --seconds NaN", "--seconds needs")]
    [InlineData("--headless", "--headless needs --seconds")]
    [InlineData("--screenshot s.png", "--screenshot needs --seconds")]
    [InlineData("--seconds 2", "--seconds goes with")]
    [InlineData("--headless --screenshot s.png --seconds 1", "cannot be combined")]
    [InlineData("--scene --headless", "--scene needs a file name")]
    [InlineData("--dump", "--dump needs a file name")]
    [InlineData("--data-dir /tmp/sa\uFFFDves", "--data-dir needs a folder name in UTF-8; /tmp/sa\uFFFDves holds bytes that are not")]
    [InlineData("--headless --seconds 1 --stats", "--stats counts what the window draws")]
    [InlineData("--report run.txt", "--report needs a file name ending in .png or .json")]
    [InlineData("--report", "--report needs a file name ending in .png or .json")]
    public void Bad_command_lines_print_the_usage_and_exit_2(string line, string reason)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = App.Run(Split(line), stdout, stderr, _ => null);

        Assert.Equal(2, code);
        // A missing display also exits with 2, and the lookup above reports every variable as
        // unset, so the reason and the usage text are what show that the command line was refused.
        Assert.Contains(reason, stderr.ToString());
        Assert.Contains("usage: Shopkeeper.Desktop", stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }

    /// <summary>
    /// Dropping empty pieces makes the empty row a run without arguments instead of one empty
    /// argument. An argument containing a space cannot be written in these tables.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
