using System.Globalization;

namespace Shopkeeper.Engine.Audio;

/// <summary>What the player sets for the sound: the master, music and effects volumes in whole percent (0 to 100),
/// mute, and whether the game falls silent while its window is unfocused or minimised (on unless turned off). The
/// effects volume covers every sound that is not the music: the world's effects and the interface's.</summary>
public sealed record AudioSettings
{
    public const int MaxVolume = 100;

    /// <summary>The names the command line and the settings file give the three volumes.</summary>
    public static readonly string[] VolumeNames = ["master", "music", "effects"];

    public int Master { get; init; } = MaxVolume;
    public int Music { get; init; } = MaxVolume;
    public int Effects { get; init; } = MaxVolume;
    public bool Mute { get; init; }
    public bool SilentWhenUnfocused { get; init; } = true;

    /// <summary>The volume called <paramref name="name"/> (one of <see cref="VolumeNames"/>).</summary>
    public int Volume(string name) => name switch
    {
        "master" => Master,
        "music" => Music,
        "effects" => Effects,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "not a volume name"),
    };

    /// <summary>These settings with the volume called <paramref name="name"/> set to <paramref name="percent"/>.</summary>
    public AudioSettings WithVolume(string name, int percent)
    {
        if (percent is < 0 or > MaxVolume)
        {
            throw new ArgumentOutOfRangeException(nameof(percent), percent, "a volume is from 0 to 100 %");
        }
        return name switch
        {
            "master" => this with { Master = percent },
            "music" => this with { Music = percent },
            "effects" => this with { Effects = percent },
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "not a volume name"),
        };
    }

    /// <summary>Reads "master=80,music=50,effects=100" (any of the three, in any order) over these settings; null
    /// and a reason in <paramref name="error"/> for a name it does not know, a repeated name, or a volume that is
    /// not a whole number from 0 to 100.</summary>
    public AudioSettings? WithVolumes(string? text, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "no volumes given";
            return null;
        }
        var result = this;
        var seen = new HashSet<string>();
        foreach (var part in text.Split(','))
        {
            var pair = part.Split('=');
            var name = pair[0].Trim();
            if (pair.Length != 2 || !VolumeNames.Contains(name))
            {
                error = $"\"{part}\" is not NAME=PERCENT with NAME one of {string.Join(", ", VolumeNames)}";
                return null;
            }
            if (!seen.Add(name))
            {
                error = $"{name} is given twice";
                return null;
            }
            if (!int.TryParse(pair[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var percent) || percent > MaxVolume)
            {
                error = $"{name}={pair[1]}: a volume is a whole number from 0 to {MaxVolume}";
                return null;
            }
            result = result.WithVolume(name, percent);
        }
        return result;
    }
}
