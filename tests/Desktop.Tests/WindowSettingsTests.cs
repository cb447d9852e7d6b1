/*
 * Pins how WindowSettings goes to a file in a data folder and back, and how command-line values
 * are laid over remembered ones. The file tests pass a MemoryLog, because Load and Save report
 * trouble as a log line instead of throwing: a good run must leave the log empty, a bad one
 * exactly one line. After a bad read the result must equal a new WindowSettings, so one surviving
 * field from a damaged file fails the test. The command-line tests touch no file; they build
 * remembered settings and compare what With or WithAudio returns.
 */
using Shopkeeper.Desktop.Platform;
using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Diagnostics;

namespace Shopkeeper.Desktop.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row of a theory starts
    /// with its own folder and disposes it afterwards.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string SettingsFile => Path.Combine(_temp.Path, WindowSettings.FileName);

    /// <summary>
    /// Between them the rows sit on both ends of the scale ranges: 50 and 100 for renderScale, 80
    /// and 150 for uiScale. Volumes of 0 and 100 are covered as well, so limits that shut out their
    /// own end values would show here.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, true, true, 80, 50, 0, true, false, 50, 150, false)]
    [InlineData(16384, 200, false, false, 0, 100, 100, false, true, 100, 80, true)]
    public void Saved_settings_come_back_as_they_were_over_the_ones_before(int width, int height, bool fullscreen, bool msaa,
        int master, int music, int effects, bool mute, bool silentWhenUnfocused, int renderScale, int uiScale, bool pauseOnFocusLoss)
    {
        var audio = new AudioSettings { Master = master, Music = music, Effects = effects, Mute = mute, SilentWhenUnfocused = silentWhenUnfocused };
        var saved = new WindowSettings
        {
            Size = new WindowSize(width, height), Fullscreen = fullscreen, Msaa = msaa, Audio = audio,
            RenderScale = renderScale, UiScale = uiScale, PauseOnFocusLoss = pauseOnFocusLoss,
        };
        var log = new MemoryLog();

        // The earlier file differs from the later one in its size, its three window flags and both
        // scales. A second Save that failed to replace the first would therefore come back as the
        // wrong values.
        new WindowSettings
        {
            Size = new WindowSize(800, 600), Fullscreen = !fullscreen, Msaa = !msaa, Audio = new AudioSettings { Master = 7 },
            RenderScale = 75, UiScale = 110, PauseOnFocusLoss = !pauseOnFocusLoss,
        }.Save(_temp.Path, log);
        saved.Save(_temp.Path, log);
        var loaded = WindowSettings.Load(_temp.Path, log);

        Assert.Equal(saved, loaded);
        Assert.Empty(log.Lines);
        // Exactly one file may remain, so a save that left a temporary file beside the settings
        // would fail here.
        Assert.Equal([WindowSettings.FileName], Directory.GetFiles(_temp.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Without_a_file_the_window_starts_at_1280x720_windowed_without_multisampling_at_full_volume_silent_when_unfocused()
    {
        var log = new MemoryLog();

        var loaded = WindowSettings.Load(_temp.Path, log);

        Assert.Equal((new WindowSize(1280, 720), false, false), (loaded.Size, loaded.Fullscreen, loaded.Msaa));
        Assert.Equal((100, 100, true), (loaded.RenderScale, loaded.UiScale, loaded.PauseOnFocusLoss));
        var a = loaded.Audio;
        Assert.Equal((100, 100, 100, false, true), (a.Master, a.Music, a.Effects, a.Mute, a.SilentWhenUnfocused));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// One bad field costs the whole file, not just itself: a width of 1600 with a null height must
    /// give the default 1280x720, not 1600x720. The msaa row with true is refused because that
    /// field is a text such as "on", while fullscreen and the other switches take true or false.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("{ \"width\": 1600, ", "")]
    [InlineData("[1600, 900]", "not a JSON object")]
    [InlineData("{ \"width\": \"wide\", \"height\": 900 }", "width")]
    [InlineData("{ \"width\": 1600.5, \"height\": 900 }", "width")]
    [InlineData("{ \"width\": 1600, \"height\": null }", "height")]
    [InlineData("{ \"width\": 0, \"height\": 0 }", "0x0")]
    [InlineData("{ \"width\": 1600, \"height\": 90000 }", "1600x90000")]
    [InlineData("{ \"width\": 1600, \"height\": 900, \"fullscreen\": \"yes\" }", "fullscreen")]
    [InlineData("{ \"fullscreen\": 1 }", "fullscreen")]
    [InlineData("{ \"width\": 1600, \"height\": 900, \"msaa\": true }", "msaa")]
    [InlineData("{ \"width\": 1600, \"height\": 900, \"msaa\": \"4x\" }", "msaa")]
    [InlineData("{ \"audio\": 80 }", "audio is not a JSON object")]
    [InlineData("{ \"audio\": { \"master\": 101 } }", "audio.master is 101")]
    [InlineData("{ \"audio\": { \"music\": -1 } }", "audio.music is -1")]
    [InlineData("{ \"audio\": { \"effects\": 50.5 } }", "audio.effects")]
    [InlineData("{ \"audio\": { \"mute\": \"yes\" } }", "audio.mute")]
    [InlineData("{ \"audio\": { \"silentWhenUnfocused\": 0 } }", "audio.silentWhenUnfocused")]
    [InlineData("{ \"renderScale\": 49 }", "renderScale 49 is not from 50 to 100")]
    [InlineData("{ \"renderScale\": 101 }", "renderScale 101")]
    [InlineData("{ \"uiScale\": 79 }", "uiScale 79 is not from 80 to 150")]
    [InlineData("{ \"uiScale\": 151 }", "uiScale 151")]
    [InlineData("{ \"uiScale\": \"big\" }", "uiScale is not a whole number")]
    [InlineData("{ \"pauseOnFocusLoss\": \"yes\" }", "pauseOnFocusLoss is not true or false")]
    public void A_damaged_file_is_ignored_with_one_log_line_naming_it(string text, string reason)
    {
        File.WriteAllText(SettingsFile, text);
        var log = new MemoryLog();

        var loaded = WindowSettings.Load(_temp.Path, log);

        Assert.Equal(new WindowSettings(), loaded);
        var line = Assert.Single(log.Lines);
        // The full path must be in the line, so that a player can find the file to mend.
        Assert.Contains(SettingsFile, line);
        Assert.Contains(reason, line);
        Assert.Contains("default settings", line);
    }

    [Fact]
    public void A_file_that_never_ends_is_ignored_by_its_size_with_its_log_line()
    {
        // /dev/zero gives bytes without end, so a Load that read to the end of the file would
        // never return. The size limit has to stop the reading itself.
        File.CreateSymbolicLink(SettingsFile, "/dev/zero");
        var log = new MemoryLog();

        Assert.Equal(new WindowSettings(), WindowSettings.Load(_temp.Path, log));

        Assert.Equal([$"{SettingsFile} is ignored (it is longer than 1 MB, the most a file of its kind may hold): the window starts with the default settings"], log.Lines);
    }

    [Fact]
    public void A_folder_named_like_the_file_is_ignored_with_its_log_line()
    {
        // A folder under this name stops saving as well as loading, which is why the expected line
        // also says that changes cannot be kept.
        Directory.CreateDirectory(SettingsFile);
        var log = new MemoryLog();

        Assert.Equal(new WindowSettings(), WindowSettings.Load(_temp.Path, log));

        Assert.Equal([$"{SettingsFile} is a folder, not a settings file: the game starts with the default settings and cannot keep changes"], log.Lines);
    }

    [Fact]
    public void Fields_left_out_keep_their_defaults_and_unknown_fields_are_passed_over()
    {
        // With only a height given, the width stays at its default, so the size becomes 1280x1000.
        // The unknown "volume" is not damage and costs nothing.
        var loaded = WindowSettings.Parse("{ \"height\": 1000, \"msaa\": \"on\", \"volume\": 3 }");

        Assert.Equal(new WindowSettings { Size = new WindowSize(1280, 1000), Msaa = true }, loaded);
    }

    [Theory]
    [InlineData(null, null, 1600, 900, true, true)]
    [InlineData("1024x768", null, 1024, 768, false, true)]
    [InlineData(null, false, 1600, 900, true, false)]
    public void The_command_line_wins_and_a_size_asked_for_is_a_window(string? size, bool? msaa, int width, int height, bool fullscreen, bool msaaAfter)
    {
        var remembered = new WindowSettings { Size = new WindowSize(1600, 900), Fullscreen = true, Msaa = true };
        // A row without a size must end with asked as null, which With takes as nothing asked for,
        // not as a size of zero.
        WindowSize? asked = WindowSize.TryParse(size, out var s) ? s : null;

        // Asking for 1024x768 also turns the remembered fullscreen off, while changing only msaa
        // leaves it on. A null msaa keeps the remembered value; false overrides it.
        var run = remembered.With(asked, msaa);

        Assert.Equal(new WindowSettings { Size = new WindowSize(width, height), Fullscreen = fullscreen, Msaa = msaaAfter }, run);
    }

    [Theory]
    [InlineData(null, false, 90, 40, 100, false)]
    [InlineData("music=50", false, 90, 50, 100, false)]
    [InlineData("effects=0,master=100", true, 100, 40, 0, true)]
    public void The_command_lines_volumes_and_mute_go_over_the_remembered_ones(string? volumes, bool mute, int master, int music, int effects, bool muted)
    {
        // Effects is not set here and so starts at its default of 100. The text "music=50" then
        // changes one volume out of three, giving 90, 50, 100.
        var remembered = new WindowSettings { Audio = new AudioSettings { Master = 90, Music = 40 } };

        var a = remembered.WithAudio(volumes, mute).Audio;

        // The last value is the default of SilentWhenUnfocused, which neither the volumes nor the
        // mute may disturb.
        Assert.Equal((master, music, effects, muted, true), (a.Master, a.Music, a.Effects, a.Mute, a.SilentWhenUnfocused));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_written_is_a_log_line()
    {
        // A folder in the file's place makes the write fail whatever rights the test runs with.
        Directory.CreateDirectory(SettingsFile);
        var log = new MemoryLog();

        new WindowSettings().Save(_temp.Path, log);

        Assert.Contains(SettingsFile, Assert.Single(log.Lines));
        // GetFiles lists files and not folders, so the folder made above does not count, but a
        // half-written file left behind would.
        Assert.Empty(Directory.GetFiles(_temp.Path));
    }
}

/// <summary>
/// Checks the folder case by pieces of its log line, the path and "is a folder", where
/// WindowSettingsTests fixes the whole sentence. A change of wording can thus break that test and
/// leave this one passing.
/// </summary>
public sealed class SettingsFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_folder_where_the_settings_file_belongs_is_one_log_line_and_the_defaults()
    {
        var folder = Path.Combine(_temp.Path, WindowSettings.FileName);
        Directory.CreateDirectory(folder);
        var log = new MemoryLog();

        var loaded = WindowSettings.Load(_temp.Path, log);

        Assert.Equal(new WindowSettings(), loaded);
        var line = Assert.Single(log.Lines);
        Assert.Contains(folder, line);
        Assert.Contains("is a folder", line);
    }
}
