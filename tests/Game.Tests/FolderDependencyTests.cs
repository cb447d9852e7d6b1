using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Tests;

/// <summary>The game's folders are modules: each depends only on the engine and on folders below it, so no two
/// folders need each other, directly or round a loop. The check reads the game's sources with the compiler's own
/// binding, so a name counts as a dependency exactly when it refers to a type declared in another folder.</summary>
public class FolderDependencyTests
{
    // The project's implicit usings, which the build writes into a generated file this check does not read.
    private const string ImplicitUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
        "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    private static readonly Lazy<Dictionary<(string From, string To), SortedSet<string>>> Graph = new(Read);

    /// <summary>The game's layers, bottom first: a folder may use the engine and the folders before it, never one
    /// after it. "." is the files at the top of the project (the host and the composition root). A new folder takes
    /// its place here.</summary>
    public static readonly string[] Layers =
    [
        "cues", "sound", "flights", "services", "keys", "bodies", "player", "items", "supply", "money", "purchases",
        "telemetry", "stalls", "props", "characters", "save", "tutorials", "returning", ".", "feedback", "autoplay",
    ];

    [Fact]
    public void NoGameFolderDependsOnAnotherThatDependsBackOnIt()
    {
        var cycles = Cycles(Graph.Value);
        Assert.True(cycles.Count == 0, "game folders that depend on each other:\n" + string.Join("\n", cycles));
    }

    [Fact]
    public void NoGameFolderUsesAFolderAboveItsLayer()
    {
        var upward = Upward(Graph.Value, Layers);
        Assert.True(upward.Count == 0, "game folders that use a layer above their own:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void EveryGameFolderHasItsPlaceInTheLayers()
    {
        var missing = Graph.Value.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct().Where(f => !Layers.Contains(f)).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "game folders with no place in FolderDependencyTests.Layers: " + string.Join(", ", missing));
    }

    [Fact]
    public void AnUpwardReferenceIsFoundAndNamedWithWhatMakesIt()
    {
        var graph = new Dictionary<(string, string), SortedSet<string>>
        {
            [("keys", "player")] = ["SaveKeys.cs: MovementController"],
            [("player", "keys")] = ["CameraFollow.cs: SaveKeys"],
            [("items", "cues")] = ["ItemStack.cs: Cue"],
        };
        Assert.Equal(["keys → player (SaveKeys.cs: MovementController): player is above keys"], Upward(graph, ["cues", "keys", "player", "items"]));
        // A folder the table does not know is named too: it has no place to check against.
        Assert.Equal(["stalls → cues (Stall.cs: Cue): stalls has no place in the layers"], Upward(new() { [("stalls", "cues")] = ["Stall.cs: Cue"] }, ["cues"]));
    }

    [Fact]
    public void EverySourceFileDeclaresTheNamespaceOfItsFolder()
    {
        var wrong = new List<string>();
        foreach (var project in new[] { "Shopkeeper.Engine", "Shopkeeper.Game", "Shopkeeper.Desktop" })
        {
            var dir = Path.Combine(ShippedLevel.RepoRoot, "src", project);
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(dir, file);
                if (relative.Split(Path.DirectorySeparatorChar)[0] is "bin" or "obj")
                {
                    continue;
                }
                var root = CSharpSyntaxTree.ParseText(File.ReadAllText(file), new CSharpParseOptions(LanguageVersion.Preview))
                    .GetCompilationUnitRoot();
                var declared = root.Members.OfType<BaseNamespaceDeclarationSyntax>().Select(n => n.Name.ToString()).FirstOrDefault();
                var statements = root.Members.OfType<GlobalStatementSyntax>().Any();
                if (NamespaceFault(project, relative, declared, statements) is { } fault)
                {
                    wrong.Add(fault);
                }
            }
        }
        Assert.True(wrong.Count == 0, "files whose namespace is not their folder's:\n" + string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("stalls/Stall.cs", "Shopkeeper.Game.Stalls", false, null)]
    [InlineData("GameHost.cs", "Shopkeeper.Game", false, null)]
    [InlineData("stalls/Stall.cs", "Shopkeeper.Game", false,
        "stalls/Stall.cs: namespace Shopkeeper.Game, its folder's is Shopkeeper.Game.Stalls")]
    [InlineData("Stall.cs", "Shopkeeper.Game.Stalls", false, "Stall.cs: namespace Shopkeeper.Game.Stalls, its folder's is Shopkeeper.Game")]
    [InlineData("stalls/Stall.cs", null, false, "stalls/Stall.cs: no namespace, its folder's is Shopkeeper.Game.Stalls")]
    [InlineData("Program.cs", null, true, null)]
    public void ANamespaceOtherThanTheFoldersIsNamed(string file, string? declared, bool topLevelStatements, string? fault)
    {
        Assert.Equal(fault, NamespaceFault("Shopkeeper.Game", file.Replace('/', Path.DirectorySeparatorChar), declared, topLevelStatements));
    }

    /// <summary>What is wrong with the namespace a file declares, or null: a file's namespace is its project's with
    /// each folder on the way to it, capitalised (stalls/Stall.cs in the game is Shopkeeper.Game). Only the
    /// program's top-level statements stand in no namespace.</summary>
    private static string? NamespaceFault(string project, string relative, string? declared, bool topLevelStatements)
    {
        var folders = relative.Split(Path.DirectorySeparatorChar)[..^1];
        var expected = string.Join(".", folders.Select(f => char.ToUpperInvariant(f[0]) + f[1..]).Prepend(project));
        if (declared == null && topLevelStatements || declared == expected)
        {
            return null;
        }
        return $"{relative.Replace(Path.DirectorySeparatorChar, '/')}: {(declared == null ? "no namespace" : "namespace " + declared)}, its folder's is {expected}";
    }

    /// <summary>Each reference to a folder of a higher layer than its own (or from or to a folder with no layer),
    /// written with the references behind it.</summary>
    private static List<string> Upward(Dictionary<(string From, string To), SortedSet<string>> graph, IReadOnlyList<string> layers)
    {
        var place = layers.Select((f, i) => (f, i)).ToDictionary(p => p.f, p => p.i);
        var found = new List<string>();
        foreach (var ((from, to), why) in graph.OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal))
        {
            var edge = $"{from} → {to} ({string.Join(", ", why)})";
            if (!place.TryGetValue(from, out var low))
            {
                found.Add($"{edge}: {from} has no place in the layers");
            }
            else if (!place.TryGetValue(to, out var high))
            {
                found.Add($"{edge}: {to} has no place in the layers");
            }
            else if (high > low)
            {
                found.Add($"{edge}: {to} is above {from}");
            }
        }
        return found;
    }

    [Fact]
    public void TheCheckSeesReferencesAcrossFolders()
    {
        // A stall offers itself as an interaction, and a visitor's payment flies through the flight service.
        Assert.Contains(("stalls", "items"), Graph.Value.Keys);
        Assert.Contains("AIMoneyTransmitterThrow.cs: ThrowFlights", Graph.Value[("characters", "flights")]);
    }

    [Fact]
    public void ACycleIsFoundAndNamedWithTheReferencesThatMakeIt()
    {
        var graph = new Dictionary<(string, string), SortedSet<string>>
        {
            [("items", "money")] = ["TriggerDetector.cs: CashBox"],
            [("money", "items")] = ["MoneyCollector.cs: TriggerDetector"],
            [("money", "scene")] = ["CashBox.cs: IScene"],
            [("a", "b")] = ["A.cs: B"],
            [("b", "c")] = ["B.cs: C"],
            [("c", "a")] = ["C.cs: A"],
        };
        var cycles = Cycles(graph);
        Assert.Equal(2, cycles.Count);
        Assert.Contains("a → b (A.cs: B); b → c (B.cs: C); c → a (C.cs: A)", cycles);
        Assert.Contains("items → money (TriggerDetector.cs: CashBox); money → items (MoneyCollector.cs: TriggerDetector)", cycles);
    }

    /// <summary>Each loop of folders (a strongly connected set of more than one), written as its edges with the
    /// references behind each.</summary>
    private static List<string> Cycles(Dictionary<(string From, string To), SortedSet<string>> graph)
    {
        var folders = graph.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct().Order(StringComparer.Ordinal).ToList();
        var next = folders.ToDictionary(f => f, f => graph.Keys.Where(e => e.From == f).Select(e => e.To).Order(StringComparer.Ordinal).ToList());
        // Tarjan's strongly connected components.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var components = new List<List<string>>();
        void Visit(string f)
        {
            index[f] = low[f] = index.Count;
            stack.Push(f);
            foreach (var g in next[f])
            {
                if (!index.ContainsKey(g))
                {
                    Visit(g);
                    low[f] = Math.Min(low[f], low[g]);
                }
                else if (stack.Contains(g))
                {
                    low[f] = Math.Min(low[f], index[g]);
                }
            }
            if (low[f] == index[f])
            {
                var component = new List<string>();
                string g;
                do
                {
                    g = stack.Pop();
                    component.Add(g);
                }
                while (g != f);
                components.Add(component);
            }
        }
        foreach (var f in folders.Where(f => !index.ContainsKey(f)))
        {
            Visit(f);
        }
        return components
            .Where(c => c.Count > 1)
            .Select(c => string.Join("; ", graph
                .Where(e => c.Contains(e.Key.From) && c.Contains(e.Key.To))
                .OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal)
                .Select(e => $"{e.Key.From} → {e.Key.To} ({string.Join(", ", e.Value)})")))
            .ToList();
    }

    /// <summary>Every reference from a file of one folder to a type declared in another, as "File.cs: Type" per
    /// pair of folders. Files at the top of the project form the folder ".".</summary>
    private static Dictionary<(string From, string To), SortedSet<string>> Read()
    {
        var game = Path.Combine(ShippedLevel.RepoRoot, "src", "Shopkeeper.Game");
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => Path.GetRelativePath(game, f).Split(Path.DirectorySeparatorChar)[0] is not ("bin" or "obj"))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, options))
            .ToList();
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Append(typeof(Scene).Assembly.Location)
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("GameFolders", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        string Folder(string path)
        {
            var parts = Path.GetRelativePath(game, path).Split(Path.DirectorySeparatorChar);
            return parts.Length > 1 ? parts[0] : ".";
        }
        var graph = new Dictionary<(string, string), SortedSet<string>>();
        foreach (var tree in trees.Where(t => t.FilePath.Length > 0))
        {
            var from = Folder(tree.FilePath);
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                var type = symbol as INamedTypeSymbol ?? symbol?.ContainingType;
                while (type?.ContainingType != null)
                {
                    type = type.ContainingType;
                }
                foreach (var declaration in type?.OriginalDefinition.DeclaringSyntaxReferences ?? [])
                {
                    var to = Folder(declaration.SyntaxTree.FilePath);
                    if (to != from)
                    {
                        var edge = (from, to);
                        if (!graph.TryGetValue(edge, out var why))
                        {
                            graph[edge] = why = new SortedSet<string>(StringComparer.Ordinal);
                        }
                        why.Add($"{Path.GetFileName(tree.FilePath)}: {type!.Name}");
                    }
                }
            }
        }
        return graph;
    }
}
