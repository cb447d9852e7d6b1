using System.Reflection;

namespace Shopkeeper.Desktop.Platform;

/// <summary>The game's version, set once in the build (Directory.Build.props) and read from the program itself:
/// `--version`, the log's first line, the settings screen and the downloads' names all say the same.</summary>
internal static class GameVersion
{
    /// <summary>The version as a player reads it, e.g. "0.1.0".</summary>
    public static string Number { get; } = Full.Split('+')[0];

    /// <summary>The version with the commit it was built from, when the build knew it ("0.1.0+1a2b3c4…").</summary>
    public static string Full => typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
