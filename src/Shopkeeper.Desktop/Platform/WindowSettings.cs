using System.Globalization;
using System.Text.Json;
using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;

namespace Shopkeeper.Desktop.Platform;

/// <summary>A window size in pixels.</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    public const int MinSide = 200;
    public const int MaxSide = 16384;

    public static readonly WindowSize Default = new(1280, 720);

    public bool IsSane => Width is >= MinSide and <= MaxSide && Height is >= MinSide and <= MaxSide;

    /// <summary>"1920x1080"; false for anything else, or for a side outside the sane range.</summary>
    public static bool TryParse(string? text, out WindowSize size)
    {
        size = default;
        var parts = text?.Split('x', 'X') ?? [];
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            return false;
        }
        size = new WindowSize(width, height);
        return size.IsSane;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}

/// <summary>The player's settings, in "settings.json" in the data folder: the window's size (the windowed size, also
/// while fullscreen), whether it was fullscreen, whether it draws with 4x multisampling (off by default: without a
/// graphics card it costs about three times the frame), the share of the window's width and height the 3D scene is
/// drawn at, the interface's scale, whether losing the focus pauses, and the sound's volumes and choices.</summary>
internal sealed record WindowSettings
{
    public const string FileName = "settings.json";

    public const int MinRenderScale = 50;
    public const int MaxRenderScale = 100;
    /// <summary>Full scale: under Mesa's software rasterizer the scaled path (a texture drawn up to the window)
    /// costs more than the pixels it saves, so a lower scale is the player's choice, for graphics cards that are
    /// short of fill rate.</summary>
    public const int DefaultRenderScale = 100;
    public const int MinUiScale = 80;
    public const int MaxUiScale = 150;

    public WindowSize Size { get; init; } = WindowSize.Default;
    public bool Fullscreen { get; init; }
    public bool Msaa { get; init; }
    public AudioSettings Audio { get; init; } = new();

    /// <summary>Percent of the window's width and height the 3D scene is drawn at, then scaled up; the interface is
    /// always drawn at the window's own resolution.</summary>
    public int RenderScale { get; init; } = DefaultRenderScale;

    /// <summary>Percent of the interface's size.</summary>
    public int UiScale { get; init; } = 100;
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>The developer's keys (N's money, F9's saved-game menu), for whoever edits the file to ask for them;
    /// written back only while on.</summary>
    public bool Dev { get; init; }


    /// <summary>These settings with the command line's choices: a size asked for is a window of that size, not
    /// fullscreen.</summary>
    public WindowSettings With(WindowSize? size, bool? msaa) => this with
    {
        Size = size ?? Size,
        Fullscreen = size == null && Fullscreen,
        Msaa = msaa ?? Msaa,
    };

    /// <summary>These settings with the command line's volumes ("master=80,music=50", checked when the command line
    /// was read) and mute.</summary>
    public WindowSettings WithAudio(string? volumes, bool mute)
    {
        var audio = volumes == null ? Audio : Audio.WithVolumes(volumes, out _) ?? Audio;
        return this with { Audio = mute ? audio with { Mute = true } : audio };
    }

    /// <summary>The settings in <paramref name="dataDir"/>; the defaults when there are none yet, or, with a log line,
    /// when the file cannot be read or makes no sense.</summary>
    /// <summary>The most the settings file may hold; the game writes a few hundred bytes.</summary>
    public const int SizeLimit = 1 << 20;

    public static WindowSettings Load(string dataDir, ILog log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (Directory.Exists(path))
        {
            log.Error($"{path} is a folder, not a settings file: the game starts with the default settings and cannot keep changes");
            return new WindowSettings();
        }
        if (!File.Exists(path))
        {
            return new WindowSettings();
        }
        try
        {
            return Parse(BoundedText.Read(path, SizeLimit));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            log.Error($"{path} is ignored ({e.Message}): the window starts with the default settings");
            return new WindowSettings();
        }
    }

    /// <summary>Reads the file's text; a field left out keeps its default, a field of the wrong kind or value is a
    /// <see cref="FormatException"/>, a field this version does not know is passed over.</summary>
    public static WindowSettings Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("not a JSON object");
        }
        var settings = new WindowSettings();
        var size = settings.Size;
        if (root.TryGetProperty("width", out var w))
        {
            size = size with { Width = Whole(w, "width") };
        }
        if (root.TryGetProperty("height", out var h))
        {
            size = size with { Height = Whole(h, "height") };
        }
        if (!size.IsSane)
        {
            throw new FormatException($"the size {size} is not from {WindowSize.MinSide} to {WindowSize.MaxSide} pixels a side");
        }
        settings = settings with { Size = size };
        if (root.TryGetProperty("fullscreen", out var f))
        {
            settings = settings with
            {
                Fullscreen = Flag(f, "fullscreen"),
            };
        }
        if (root.TryGetProperty("msaa", out var m))
        {
            settings = settings with
            {
                Msaa = OnOff(m.ValueKind == JsonValueKind.String ? m.GetString() : null)
                    ?? throw new FormatException("msaa is not \"on\" or \"off\""),
            };
        }
        if (root.TryGetProperty("audio", out var a))
        {
            settings = settings with { Audio = ParseAudio(a) };
        }
        return settings with
        {
            RenderScale = Percent(root, "renderScale", settings.RenderScale, MinRenderScale, MaxRenderScale),
            UiScale = Percent(root, "uiScale", settings.UiScale, MinUiScale, MaxUiScale),
            PauseOnFocusLoss = root.TryGetProperty("pauseOnFocusLoss", out var p) ? Flag(p, "pauseOnFocusLoss") : settings.PauseOnFocusLoss,
            Dev = root.TryGetProperty("dev", out var d) ? Flag(d, "dev") : settings.Dev,
        };
    }

    private static AudioSettings ParseAudio(JsonElement a)
    {
        if (a.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("audio is not a JSON object");
        }
        var audio = new AudioSettings();
        foreach (var name in AudioSettings.VolumeNames)
        {
            if (a.TryGetProperty(name, out var v))
            {
                var percent = Whole(v, "audio." + name);
                if (percent is < 0 or > AudioSettings.MaxVolume)
                {
                    throw new FormatException($"audio.{name} is {percent}, not from 0 to {AudioSettings.MaxVolume}");
                }
                audio = audio.WithVolume(name, percent);
            }
        }
        if (a.TryGetProperty("mute", out var m))
        {
            audio = audio with { Mute = Flag(m, "audio.mute") };
        }
        if (a.TryGetProperty("silentWhenUnfocused", out var s))
        {
            audio = audio with { SilentWhenUnfocused = Flag(s, "audio.silentWhenUnfocused") };
        }
        return audio;
    }

    private static bool Flag(JsonElement e, string name) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"{name} is not true or false"),
    };

    private static int Whole(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw new FormatException($"{name} is not a whole number");

    private static int Percent(JsonElement root, string name, int fallback, int min, int max)
    {
        if (!root.TryGetProperty(name, out var e))
        {
            return fallback;
        }
        var v = Whole(e, name);
        return v >= min && v <= max ? v : throw new FormatException($"{name} {v} is not from {min} to {max}");
    }


    /// <summary>"on" or "off", as the command line and the file write it; null for anything else.</summary>
    public static bool? OnOff(string? text) => text switch
    {
        "on" => true,
        "off" => false,
        _ => null,
    };

    public string ToJson()
    {
        var a = Audio;
        var window = string.Create(CultureInfo.InvariantCulture,
            $$"""{ "width": {{Size.Width}}, "height": {{Size.Height}}, "fullscreen": {{Json(Fullscreen)}}, "msaa": "{{(Msaa ? "on" : "off")}}",""");
        var view = string.Create(CultureInfo.InvariantCulture,
            $$""" "renderScale": {{RenderScale}}, "uiScale": {{UiScale}}, "pauseOnFocusLoss": {{Json(PauseOnFocusLoss)}}, """);
        var audio = string.Create(CultureInfo.InvariantCulture,
            $$"""{ "master": {{a.Master}}, "music": {{a.Music}}, "effects": {{a.Effects}}, "mute": {{Json(a.Mute)}}, "silentWhenUnfocused": {{Json(a.SilentWhenUnfocused)}} }""");
        return window + view + (Dev ? "\"dev\": true, " : "") + "\"audio\": " + audio + " }\n";
    }

    private static string Json(bool b) => b ? "true" : "false";

    /// <summary>Writes the file whole or not at all (a new file moved over the old), so a kill never leaves half of it.</summary>
    public void Save(string dataDir, ILog log)
    {
        var path = Path.Combine(dataDir, FileName);
        var temp = path + ".new";
        try
        {
            File.WriteAllText(temp, ToJson());
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path} cannot be written ({e.Message}): the window's size, the volumes and other choices are not remembered");
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // The line above already says the settings were not kept.
            }
        }
    }
}
