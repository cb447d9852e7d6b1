using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;
using Shopkeeper.Game.Save;
using Shopkeeper.Game.Stalls;
using Shopkeeper.Game.Telemetry;

namespace Shopkeeper.TestKit;

/// <summary>The level the game ships, played headless.</summary>
public static class ShippedLevel
{
    public static string Path => ShippedLevelFile.FromBuildOutput;

    /// <summary>The repository the tests were built from: the folder holding Shopkeeper.slnx above them.</summary>
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "Shopkeeper.slnx")))
                {
                    return dir.FullName;
                }
            }
            throw new DirectoryNotFoundException("Shopkeeper.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The shipped level in the repository itself (what the program finds when run from it).</summary>
    public static string InRepository => System.IO.Path.Combine(RepoRoot, ShippedLevelFile.RelativePath);

    /// <summary>The shared templates the shipped level is loaded against.</summary>
    public static TemplateLibrary Templates => ShippedLevelFile.Templates;

    /// <summary>Starts the shipped level; <paramref name="dev"/> turns the developer's keys on (the N key's money).</summary>
    public static GameHost Start(MemoryKeyValueStore? store = null, MemoryLog? log = null, int seed = 1, IAnalyticsKit? analytics = null, bool dev = false) =>
        new(Path, store ?? new MemoryKeyValueStore(), log ?? new MemoryLog(), seed, analytics: analytics, templates: ShippedLevelFile.Templates, dev: dev);

    /// <summary>The lines the game wrote as errors (its own failure texts among them) since <paramref name="host"/>
    /// was started by <see cref="Start"/>.</summary>
    public static IReadOnlyList<string> Errors(GameHost host) => ((MemoryLog)host.Log).Errors;

    /// <summary>Opens the stalls at <paramref name="stallPaths"/> as if they had been paid for in full.</summary>
    public static void Open(GameHost host, params string[] stallPaths)
    {
        foreach (var path in stallPaths)
        {
            host.Scene.Find(path)!.GetComponent<Stall>()!.BuyingComponent!.Unlock();
        }
    }

    /// <summary>Shows the storage as the first-play guide does (a first start hides it until then).</summary>
    public static void RevealStorage(GameHost host) =>
        host.Scene.Find("/Hall/StorageCorner")!.GetComponent<SpecialTutorialDisabler>()!.EnableItem();

    /// <summary>The refusal of the shipped level with its one <paramref name="find"/> (which must be in the level
    /// or its templates) replaced everywhere by <paramref name="replace"/>. The files are named "shop.json" and
    /// "templates/….json" in the refusal.</summary>
    public static string RefusalWith(string find, string replace)
    {
        var manifest = ShippedLevelFile.Manifest;
        var folder = System.IO.Path.GetDirectoryName(manifest.File)!;
        var files = manifest.TemplateFiles.Prepend(Path).ToDictionary(f => f, File.ReadAllText);
        var holding = files.Where(f => f.Value.Contains(find, StringComparison.Ordinal)).Select(f => f.Key).ToList();
        Assert.NotEmpty(holding);
        foreach (var f in holding)
        {
            files[f] = files[f].Replace(find, replace, StringComparison.Ordinal);
        }
        var library = TemplateLibrary.Load(manifest.TemplateFiles.Select(f => (System.IO.Path.GetRelativePath(folder, f), files[f])));
        return Assert.Throws<SceneDataException>(() => SceneLoader.Load(files[Path], "shop.json", GameHost.Types, library)).Message;
    }

    /// <summary>Runs the script given as lines of the input format, for <paramref name="seconds"/> at 60 Hz.</summary>
    public static void Play(GameHost host, float seconds, params string[] scriptLines)
    {
        host.Script = ScriptedInput.Parse(string.Join("\n", scriptLines), "test-input");
        host.Run(seconds);
    }
}
