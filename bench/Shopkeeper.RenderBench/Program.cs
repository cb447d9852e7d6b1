using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Shopkeeper.Desktop.Rendering;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game;

// Frames per second of the game's renderer against a naive raw loop over the same draw list, in one window and one
// run: both play the same level at a fixed 60 Hz step, in alternating rounds, without vsync or a frame cap.
//   Shopkeeper.RenderBench --scene FILE [--rounds 6] [--frames 300] [--warmup 120] [--msaa] [--only game|raw]
// With --only (game, raw, or empty: clear and show only) it plays that one alone, for whole-process timings.
// With --label N a label of N characters floats over the shopkeeper (set in code: the level allows 200 at most), so
// the cost of drawing long text shows against the same run without it.
// With --scales the game's renderer plays three ways in alternating rounds instead: 1280x720 at full scale,
// 1920x1080 at full scale and 1920x1080 at the default render scale (the screen must hold 1920x1080).
// With --settle N the level first plays N frames without drawing, so a short run (under bench/render-count.sh's
// instruction counter, say) draws the level as full as a long one does.
// With --switch [--rounds N] it times moves between the chain's locations instead (see LocationSwitchFrames).

var switching = args.Contains("--switch");
var scene = Arg("--scene") ?? (switching ? "" : throw new ArgumentException("--scene FILE is needed"));
var rounds = int.Parse(Arg("--rounds") ?? "6", CultureInfo.InvariantCulture);
var frames = int.Parse(Arg("--frames") ?? "300", CultureInfo.InvariantCulture);
var warmup = int.Parse(Arg("--warmup") ?? "120", CultureInfo.InvariantCulture);
var settle = int.Parse(Arg("--settle") ?? "0", CultureInfo.InvariantCulture);
var only = Arg("--only");
var msaa = args.Contains("--msaa");
var scales = args.Contains("--scales");

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
// As the game chooses them (LP_NUM_THREADS in the environment wins).
var rasterizerThreads = Shopkeeper.Desktop.Platform.RasterizerThreads.Choose(Environment.GetEnvironmentVariable);
Console.WriteLine($"rasterizer threads: {rasterizerThreads?.ToString(CultureInfo.InvariantCulture) ?? "the driver's own"}");
Raylib.InitWindow(1280, 720, "render bench");
try
{
    if (switching)
    {
        LocationSwitchFrames.Run(int.Parse(Arg("--rounds") ?? "3", CultureInfo.InvariantCulture));
        return;
    }
    var host = new GameHost(Path.GetFullPath(scene), new MemoryKeyValueStore(), new TextLog(Console.Error, null), templates: ShippedLevelFile.Templates);
    host.Scene.Input.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    if (Arg("--label") is { } labelLength)
    {
        var sign = new SceneObject("BenchLabel") { LocalPosition = new(0f, 2.6f, 0f) };
        sign.SetParent(host.Scene.Find("/Player")!, keepWorld: false);
        var words = "Fresh fruit, toys and drinks at fair prices! ";
        var n = int.Parse(labelLength, CultureInfo.InvariantCulture);
        sign.AddComponent<WorldText>().Text = string.Concat(Enumerable.Repeat(words, n / words.Length + 1))[..n];
        Console.WriteLine($"a label of {n} characters over the shopkeeper");
    }
    using var game = new SceneRenderer();
    using var raw = new RawLoop();
    for (var i = 0; i < settle; i++)
    {
        host.Frame(1f / 60f);
    }
    var modes = scales ? (Arg("--scales-list")?.Split(",") ?? new[] { "720p@100", "1080p@100", $"1080p@{Shopkeeper.Desktop.Platform.WindowSettings.DefaultRenderScale}" })
        : only == null ? new[] { "game", "raw" } : new[] { only };
    foreach (var mode in modes)
    {
        Play(mode, warmup);
    }
    var times = modes.ToDictionary(m => m, _ => new List<double>());
    var cpu = modes.ToDictionary(m => m, _ => new List<double>());
    var process = Process.GetCurrentProcess();
    var stats = modes.ToDictionary(m => m, _ => (Draws: 0.0, Vertices: 0.0));
    for (var r = 0; r < rounds; r++)
    {
        foreach (var mode in modes)
        {
            Fit(mode);
            var before = Counts(mode);
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            Play(mode, frames);
            times[mode].Add(clock.Elapsed.TotalMilliseconds / frames);
            process.Refresh();
            cpu[mode].Add((process.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames);
            var after = Counts(mode);
            stats[mode] = ((after.Draws - before.Draws) / (double)frames, (after.Vertices - before.Vertices) / (double)frames);
        }
    }
    Console.WriteLine($"scene {Path.GetFileName(scene)}, {(scales ? "sizes and render scales below" : "1280x720")}, msaa {(msaa ? "4x" : "off")}, {rounds} rounds of {frames} frames each");
    foreach (var mode in modes)
    {
        var sorted = times[mode].Order().ToList();
        var median = sorted[sorted.Count / 2];
        var cpuMedian = cpu[mode].Order().ElementAt(cpu[mode].Count / 2);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{mode,-5} median {median:F2} ms/frame ({1000 / median:F1} fps), min {sorted[0]:F2}, max {sorted[^1]:F2}; processor time (all threads) {cpuMedian:F2} ms/frame; {stats[mode].Draws:F1} draw calls, {stats[mode].Vertices:F0} vertices per frame"));
    }
    if (scales)
    {
        // Each 1080p way against the 720p frame, round by round.
        foreach (var mode in modes.Skip(1))
        {
            var ratios = times[mode].Zip(times[modes[0]], (a, b) => a / b).Order().ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{mode}/{modes[0]} time per frame: median {ratios[ratios.Count / 2]:F3}, min {ratios[0]:F3}, max {ratios[^1]:F3}"));
        }
    }
    else if (modes.Length == 2)
    {
        // Round by round, so a drift of the machine's speed cancels out.
        var ratios = times["game"].Zip(times["raw"], (g, w) => g / w).Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game/raw time per frame: median {ratios[ratios.Count / 2]:F3}, min {ratios[0]:F3}, max {ratios[^1]:F3}"));
    }

    // A "WIDTHp@SCALE" way: the window at that size, the renderer at that scale, settled for a few frames.
    void Fit(string mode)
    {
        if (!mode.Contains('@'))
        {
            return;
        }
        var (w, h) = mode.StartsWith("1080p", StringComparison.Ordinal) ? (1920, 1080) : (1280, 720);
        game.RenderScale = int.Parse(mode[(mode.IndexOf('@') + 1)..], CultureInfo.InvariantCulture) / 100f;
        if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h)
        {
            Raylib.SetWindowSize(w, h);
            for (var i = 0; i < 10; i++)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }
        }
        host.Scene.Input.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    void Play(string mode, int count)
    {
        Fit(mode);
        for (var i = 0; i < count; i++)
        {
            host.Frame(1f / 60f);
            switch (mode)
            {
                case "game" or ['7' or '1', ..]: game.Draw(host.Scene, null); break;
                case "raw": raw.Draw(host.Scene); break;
                default:
                    // The floor under any renderer: clear the window and show it.
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                    Raylib.EndDrawing();
                    break;
            }
        }
    }

    (long Draws, long Vertices) Counts(string mode) => mode switch
    {
        "game" or ['7' or '1', ..] => (game.Stats.TotalDrawCalls, game.Stats.TotalVertices),
        "raw" => (raw.Stats.TotalDrawCalls, raw.Stats.TotalVertices),
        _ => (0, 0),
    };
}
finally
{
    Raylib.CloseWindow();
}

string? Arg(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
