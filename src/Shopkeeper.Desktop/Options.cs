/*
 * Turns the command line into an immutable record of choices, or into one message saying why it
 * cannot. Parse starts from the defaults and walks the arguments left to right, swapping the
 * record for a changed copy as options are read; the first bad argument ends the walk with null
 * and a message. An option that takes a value fetches it from the next argument, which also moves
 * the loop's position. Once the arguments are read, Conflict looks at the finished record for
 * options that do not go together.
 */
using System.Globalization;
using Shopkeeper.Desktop.Platform;
using Shopkeeper.Engine.Audio;

namespace Shopkeeper.Desktop;

/// <summary>What the command line asked for. Paths are as given; the app resolves the defaults.</summary>
internal sealed record Options
{
    /// <summary>
    /// Parse never consults this text, so a new option needs its own case in the switch as well as
    /// its line here. The raw string strips the closing quotes' indentation from its lines; a line
    /// indented less than those quotes does not compile.
    /// </summary>
    public const string Usage = """
        usage: Shopkeeper.Desktop [options]
          --scene FILE        the level to play (default: content/scenes/shop.json)
          --data-dir DIR      where the save and the log live (default: %LOCALAPPDATA%\Shopkeeper on Windows,
                              ~/Library/Application Support/Shopkeeper on macOS, $XDG_DATA_HOME/shopkeeper on Linux)
          --seed N            seed of the game's random numbers, -2147483648 to 2147483647 (default: 1)
          --headless          run without a window at a fixed 60 Hz step (needs --seconds)
          --seconds S         how long --headless or --screenshot plays, in game seconds
          --screenshot FILE   play S seconds in the window, save a PNG, exit
          --record-audio FILE write the sound of a --headless or --screenshot run to a WAV file (float, 48 kHz stereo)
          --input FILE        replay scripted input (one JSON event a line)
          --size WxH          the window's size, e.g. 1920x1080 (default: as the window was left, else 1280x720)
          --msaa on|off       smooth edges with 4x multisampling, remembered for later runs (default: off)
          --volume LIST       sound volumes in percent, e.g. master=80,music=50,effects=100, remembered for later runs
          --mute              no sound (the M key turns it back on), remembered for later runs
          --away SECONDS      start as if the player had been away so long since the game last ran
          --dump FILE         write the scene's objects and the store as JSON at exit
          --check-scene       load the level, print "ok" and exit
          --stats             at exit, print the vertices and draw calls per frame (average)
          --autopilot         a player made of code plays (any key or click takes over); with --headless and
                              no --seconds it plays until the location ends or it is stuck
          --report FILE       at exit, the run's economy as a picture (FILE.png) or numbers (FILE.json);
                              may be given twice
          --dev               the developer's keys: N adds 400 money, F9 the saved game's menu (also the
                              "dev": true setting in settings.json)
          --version           print the game's version and exit
          --write-icon PATH   write the window's icon as PATH.ico and PATH.icns and exit (for the downloads)
          --help              show this text
        """;

    public string? ScenePath { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>Seconds added to the time since the game last ran, for trying the earnings while away.</summary>
    public long AwaySeconds { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means not given, which Conflict tells apart from a given 0.
    /// </summary>
    public float? Seconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? InputPath { get; init; }
    public string? DumpPath { get; init; }
    public string? RecordAudioPath { get; init; }
    public WindowSize? Size { get; init; }
    /// <summary>
    /// Three states: null when the option is absent, otherwise the on or off that was asked for.
    /// </summary>
    public bool? Msaa { get; init; }

    /// <summary>The volumes as given ("master=80,music=50"), already checked.</summary>
    public string? Volumes { get; init; }
    public bool Mute { get; init; }
    public bool CheckScene { get; init; }
    public bool Stats { get; init; }
    public bool Autopilot { get; init; }

    /// <summary>The developer's keys work (N's money, F9's saved-game menu).</summary>
    public bool Dev { get; init; }
    /// <summary>
    /// In command line order. Repeating --report adds to the list, where repeating another value
    /// option replaces the earlier value.
    /// </summary>
    public IReadOnlyList<string> ReportPaths { get; init; } = [];
    public bool Help { get; init; }
    public bool Version { get; init; }
    public string? IconPath { get; init; }

    /// <summary>The longest time away a command line may ask for: ten years.</summary>
    public const long MaxAwaySeconds = 10L * 366 * 24 * 3600;

    /// <summary>Parses <paramref name="args"/>; on a bad command line returns null and says why in <paramref name="error"/>.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new Options();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Takes the next argument as the current option's value and leaves i on it, so the
            // loop's own i++ steps past it. With "--seed 7 --mute", i goes from 0 to 1 here and to
            // 2 in the loop, which then reads --mute. When there is no value it returns null and i
            // stays put. Call it once per value, as a second call would take another argument.
            string? Value()
            {
                // Only a double dash marks the next option, so "--seed -5" still gets its negative
                // number, while a file name that starts with two dashes has to be written with a
                // folder in front, such as ./--x.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }
                return args[++i];
            }
            switch (name)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--check-scene": o = o with { CheckScene = true }; break;
                case "--stats": o = o with { Stats = true }; break;
                case "--autopilot": o = o with { Autopilot = true }; break;
                case "--dev": o = o with { Dev = true }; break;
                case "--report":
                    var report = Value();
                    // The null test comes first because EndsWith would throw on a missing value.
                    // Case is ignored, so RUN.PNG passes.
                    if (string.IsNullOrWhiteSpace(report) || !(report.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || report.EndsWith(".json", StringComparison.OrdinalIgnoreCase)))
                    {
                        error = "--report needs a file name ending in .png or .json";
                        return null;
                    }
                    o = o with { ReportPaths = [.. o.ReportPaths, report] };
                    break;
                case "--mute": o = o with { Mute = true }; break;
                case "--volume":
                    var volumes = Value();
                    // A trial on default settings: only whether it gives null counts here. The
                    // settings it makes are dropped and the text itself is stored.
                    if (new AudioSettings().WithVolumes(volumes, out var volumeError) == null)
                    {
                        error = "--volume needs NAME=PERCENT,... (master, music, effects; 0 to 100): " + volumeError;
                        return null;
                    }
                    o = o with { Volumes = volumes };
                    break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--write-icon":
                    // The pattern turns down both a missing value (null) and an empty one.
                    if (Value() is not { Length: > 0 } icon)
                    {
                        error = "--write-icon needs a path";
                        return null;
                    }
                    o = o with { IconPath = icon };
                    break;
                case "--scene" or "--data-dir" or "--screenshot" or "--input" or "--dump" or "--record-audio":
                    var path = Value();
                    if (string.IsNullOrWhiteSpace(path))
                    {
                        error = $"{name} needs a file name";
                        return null;
                    }
                    // The system hands over a name that is not UTF-8 with each bad byte as U+FFFD: used as it is, the
                    // save would go to a folder of another name.
                    if (name == "--data-dir" && path.Contains('\uFFFD', StringComparison.Ordinal))
                    {
                        error = $"--data-dir needs a folder name in UTF-8; {path} holds bytes that are not (shown as \uFFFD)";
                        return null;
                    }
                    // The last arm stands for --dump. A name added to the case label above without
                    // an arm of its own here would silently end up in DumpPath.
                    o = name switch
                    {
                        "--scene" => o with { ScenePath = path },
                        "--data-dir" => o with { DataDir = path },
                        "--screenshot" => o with { ScreenshotPath = path },
                        "--input" => o with { InputPath = path },
                        "--record-audio" => o with { RecordAudioPath = path },
                        _ => o with { DumpPath = path },
                    };
                    break;
                case "--seed":
                    // TryParse gives false for null, for text that is no number and for overflow
                    // alike, so a missing value and 2147483648 both end in the same message.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        // The invariant culture fixes the minus sign of the lower limit, which
                        // some cultures write with another character.
                        error = string.Create(CultureInfo.InvariantCulture, $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}");
                        return null;
                    }
                    o = o with { Seed = seed };
                    break;
                case "--away":
                    // The upper limit works out as 10 × 366 × 86,400 = 316,224,000 seconds, and
                    // that value itself is still accepted.
                    if (!long.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var away) || away < 0 || away > MaxAwaySeconds)
                    {
                        error = $"--away needs whole seconds from 0 to {MaxAwaySeconds}";
                        return null;
                    }
                    o = o with { AwaySeconds = away };
                    break;
                case "--size":
                    if (!WindowSize.TryParse(Value(), out var size))
                    {
                        error = $"--size needs WIDTHxHEIGHT, each from {WindowSize.MinSide} to {WindowSize.MaxSide} pixels (e.g. 1920x1080)";
                        return null;
                    }
                    o = o with { Size = size };
                    break;
                case "--msaa":
                    // Tests for null and not for false: "off" gives false, which is a valid answer
                    // and must pass.
                    if (WindowSettings.OnOff(Value()) is not { } msaa)
                    {
                        error = "--msaa needs on or off";
                        return null;
                    }
                    o = o with { Msaa = msaa };
                    break;
                case "--seconds":
                    // The invariant culture reads 2.5 the same on a system that writes decimals
                    // with a comma. The finite test is needed because float parsing accepts NaN
                    // and Infinity, and NaN would slip through the comparison with 0.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !float.IsFinite(seconds) || seconds < 0f)
                    {
                        error = "--seconds needs a number of seconds, 0 or more";
                        return null;
                    }
                    o = o with { Seconds = seconds };
                    break;
                default:
                    // A stray word lands here too: in "--scene a.json b", b is reported as the
                    // unknown option.
                    error = $"unknown option {name}";
                    return null;
            }
        }
        // Checked only after the loop, so the order of the options makes no difference. No
        // conflict leaves error empty, and that is what lets the record be returned.
        error = o.Conflict() ?? "";
        return error.Length == 0 ? o : null;
    }

    /// <summary>
    /// Gives the first clash found, or null. The order matters: later checks build on what earlier
    /// ones have ruled out.
    /// </summary>
    private string? Conflict()
    {
        if (Headless && ScreenshotPath != null)
        {
            return "--headless and --screenshot cannot be combined (a screenshot needs the window)";
        }
        // && binds tighter than ||, so --autopilot excuses only --headless from needing a length.
        // "--headless --autopilot" passes, "--screenshot a.png --autopilot" does not.
        if ((Headless && !Autopilot || ScreenshotPath != null) && Seconds == null)
        {
            // Headless alone can pick the message, since the check above has already refused both
            // modes together.
            return Headless ? "--headless needs --seconds S (or --autopilot, which plays until the location ends)" : "--screenshot needs --seconds S";
        }
        if (Stats && Headless)
        {
            return "--stats counts what the window draws; it cannot go with --headless";
        }
        // Being given at all is what counts, so "--msaa off" is refused here as well.
        if (Headless && Msaa != null)
        {
            return "--msaa goes with the window, not --headless";
        }
        if (RecordAudioPath != null && !Headless && ScreenshotPath == null)
        {
            return "--record-audio goes with --headless or --screenshot (a run of a fixed length)";
        }
        // Compares with null and not with 0, so even "--seconds 0" is refused in an ordinary
        // window run.
        if (Seconds != null && !Headless && ScreenshotPath == null)
        {
            return "--seconds goes with --headless or --screenshot";
        }
        return null;
    }
}
