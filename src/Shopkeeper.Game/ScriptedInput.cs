using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Input;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game;

/// <summary>Replayable input: one JSON object a line, each taking effect from its game time "t":
/// {"t": 0.5, "joystick": [1, 0], "held": true}, {"t": 2, "key": "N"}, {"t": 3, "click": [640, 360]},
/// {"t": 4, "teleport": "/Path/To/Object"}, the first gamepad's left stick as the pad reports it (y down)
/// {"t": 1, "pad": [0.5, -1]} and its buttons {"t": 2, "button": "A"}, and the window's focus {"t": 5, "focus": false}.
/// An input source like the window: the scene samples it at the start of each frame, and every event due by the time
/// that frame reaches takes effect in it. Times are game time, and run on at the frame's own pace while the game is
/// paused (so a script can work the pause menu and carry on after it). A
/// joystick reading is a stick that stays until the next one, and takes the place of the window's pointer and
/// steering keys; a pad reading and the focus stay until the next one too.</summary>
public sealed class ScriptedInput : IInputSource
{
    private const string PlayerPath = "/Player";

    private readonly List<Event> _events;
    private readonly string _fileName;
    private int _next;
    private StickInput? _stick;
    private Vector2? _pad;
    private bool? _focused;
    // The seconds of paused frames seen so far, added to game time.
    private double _pausedTime;

    private ScriptedInput(List<Event> events, string fileName)
    {
        _events = events;
        _fileName = fileName;
    }

    private sealed record Event(float T, int Line, Vector2? Joystick, bool Held, string? Key, Vector2? Click, string? Teleport)
    {
        public Vector2? Pad { get; init; }
        public string? Button { get; init; }
        public bool? Focus { get; init; }
    }

    public static ScriptedInput Parse(string text, string fileName)
    {
        var events = new List<Event>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal))
            {
                continue;
            }
            events.Add(ParseLine(line, fileName, i + 1));
        }
        // Stable by time, so lines with the same t apply in file order.
        return new ScriptedInput(events.OrderBy(e => e.T).ThenBy(e => e.Line).ToList(), fileName);
    }

    /// <summary>The most a script may hold: a day of play pressing a key every tenth of a second is a tenth of it.</summary>
    public const int SizeLimit = 64 << 20;

    /// <summary>Reads and parses the file; a file that cannot be read throws <see cref="FormatException"/> with one
    /// line naming the path and the problem.</summary>
    public static ScriptedInput Load(string path)
    {
        string text;
        try
        {
            text = BoundedText.Read(path, SizeLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: the input file cannot be read: {ReadProblem(path, e)}");
        }
        return Parse(text, path);
    }

    private static string ReadProblem(string path, Exception e) =>
        Directory.Exists(path) ? "it is a folder, not a file"
        : e is FileNotFoundException or DirectoryNotFoundException ? "there is no such file"
        : e is UnauthorizedAccessException ? "permission denied"
        : e.Message;

    /// <summary>Refuses a script that names what <paramref name="scene"/> does not hold (a key none of its components
    /// reads, a teleport target, the player a teleport moves), with <see cref="FormatException"/> naming the first such
    /// line; called before the scene starts. A developer's key (the N key's money) counts only with
    /// <paramref name="dev"/> on, so a script that presses one says it needs <c>--dev</c>.</summary>
    public void Check(Engine.Core.Scene scene, DevTools? dev = null)
    {
        var on = dev?.Enabled == true;
        var keys = KeysRead(scene, r => on || !r.IsDevTool);
        HashSet<string> devKeys = on ? new() : KeysRead(scene, r => r.IsDevTool);
        foreach (var e in _events.OrderBy(e => e.Line))
        {
            if (e.Key != null && devKeys.Contains(e.Key) && !keys.Contains(e.Key))
            {
                throw new FormatException(string.Create(CultureInfo.InvariantCulture,
                    $"{_fileName}: line {e.Line}: the key \"{e.Key}\" is a developer's tool: it works only with --dev"));
            }
            if (Lacking(e, keys, scene) is { } problem)
            {
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{_fileName}: line {e.Line}: {problem}"));
            }
        }
    }

    private static string? Lacking(Event e, HashSet<string> keys, Engine.Core.Scene scene)
    {
        if (e.Key != null && !keys.Contains(e.Key) && !UiSystem.MenuKeys.Contains(e.Key, StringComparer.OrdinalIgnoreCase))
        {
            var read = keys.Count == 0 ? "no key" : string.Join(", ", keys.Order(StringComparer.Ordinal));
            return $"unknown key \"{e.Key}\" (the level reads {read})";
        }
        if (e.Teleport == null)
        {
            return null;
        }
        var missing = scene.Find(e.Teleport) == null ? e.Teleport : scene.Find(PlayerPath) == null ? PlayerPath : null;
        return missing == null ? null : $"teleport to {e.Teleport}: the level has no object {missing}";
    }

    private static HashSet<string> KeysRead(Engine.Core.Scene scene, Func<IKeyReader, bool> counted)
    {
        var objects = scene.AllObjects().Concat(scene.Templates.Values.SelectMany(t => t.SelfAndDescendants()));
        return objects.SelectMany(o => o.Components).OfType<IKeyReader>().Where(counted).SelectMany(r => r.KeysRead)
            .ToHashSet(StringComparer.OrdinalIgnoreCase);
    }

    private static Event ParseLine(string line, string file, int number)
    {
        FormatException Bad(string what) => new($"{file}: line {number}: {what}");
        JsonElement e;
        try
        {
            e = JsonDocument.Parse(line).RootElement.Clone();
        }
        catch (JsonException ex)
        {
            throw Bad("malformed JSON: " + ex.Message.Split('\n')[0]);
        }
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.Number)
        {
            throw Bad("expected an object with a number \"t\"");
        }
        Vector2? joystick = null;
        Vector2? click = null;
        string? key = null;
        string? teleport = null;
        Vector2? pad = null;
        string? button = null;
        bool? focus = null;
        var held = false;
        var kinds = 0;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "t":
                    break;
                case "joystick":
                    joystick = ReadPair(p.Value) ?? throw Bad("expected \"joystick\": [x, y]");
                    kinds++;
                    break;
                case "held":
                    held = p.Value.ValueKind == JsonValueKind.True ? true : p.Value.ValueKind == JsonValueKind.False ? false : throw Bad("expected \"held\": true or false");
                    break;
                case "key":
                    key = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw Bad("expected \"key\": a key name such as \"N\"");
                    kinds++;
                    break;
                case "click":
                    click = ReadPair(p.Value) ?? throw Bad("expected \"click\": [x, y]");
                    kinds++;
                    break;
                case "teleport":
                    teleport = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw Bad("expected \"teleport\": an object path");
                    kinds++;
                    break;
                case "pad":
                    pad = ReadPair(p.Value) ?? throw Bad("expected \"pad\": [x, y]");
                    kinds++;
                    break;
                case "button":
                    button = p.Value.ValueKind == JsonValueKind.String && UiSystem.PadButtons.Contains(p.Value.GetString())
                        ? p.Value.GetString()
                        : throw Bad($"expected \"button\": one of {string.Join(", ", UiSystem.PadButtons)}");
                    kinds++;
                    break;
                case "focus":
                    focus = p.Value.ValueKind == JsonValueKind.True ? true : p.Value.ValueKind == JsonValueKind.False ? false : throw Bad("expected \"focus\": true or false");
                    kinds++;
                    break;
                default:
                    throw Bad($"unknown field \"{p.Name}\" (expected joystick, held, key, click, teleport, pad, button or focus)");
            }
        }
        if (kinds != 1)
        {
            throw Bad("expected exactly one of joystick, key, click, teleport, pad, button or focus");
        }
        return new Event((float)t.GetDouble(), number, joystick, held, key, click, teleport) { Pad = pad, Button = button, Focus = focus };
    }

    private static Vector2? ReadPair(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
        {
            return null;
        }
        var a = v[0];
        var b = v[1];
        return a.ValueKind == JsonValueKind.Number && b.ValueKind == JsonValueKind.Number ? new Vector2((float)a.GetDouble(), (float)b.GetDouble()) : null;
    }

    /// <summary>Applies every event due by the time this frame reaches, then holds the stick of the last reading.</summary>
    public void Sample(Engine.Core.Scene scene)
    {
        if (scene.IsPaused)
        {
            _pausedTime += scene.Clock.InterfaceDeltaTime;
        }
        var now = scene.Clock.TimeAsDouble + _pausedTime + 1e-5;
        while (_next < _events.Count && _events[_next].T <= now)
        {
            var e = _events[_next++];
            if (e.Joystick is { } axes)
            {
                _stick = new StickInput(axes, e.Held);
            }
            else if (e.Key != null)
            {
                scene.Input.PressKey(e.Key);
            }
            else if (e.Click is { } point)
            {
                scene.Input.Click(point);
            }
            else if (e.Teleport != null)
            {
                Teleport(scene, e.Teleport, e.Line);
            }
            else if (e.Pad is { } stick)
            {
                _pad = stick;
            }
            else if (e.Button != null)
            {
                scene.Input.PressPad(e.Button);
            }
            else if (e.Focus is { } focus)
            {
                _focused = focus;
            }
        }
        if (_stick != null)
        {
            scene.Input.Stick = _stick;
        }
        if (_pad is { } pad)
        {
            scene.Input.PadStick = pad;
        }
        if (_focused is { } focused)
        {
            scene.Input.WindowFocused = focused;
        }
    }

    private static void Teleport(Engine.Core.Scene scene, string path, int line)
    {
        var target = scene.Find(path);
        var player = scene.Find(PlayerPath);
        if (target == null || player == null)
        {
            // Checked at start; only an object taken out of the scene since then gets here.
            scene.Log.Error(string.Create(CultureInfo.InvariantCulture, $"input line {line}: teleport to {path}: {(target == null ? "no such object" : "no " + PlayerPath)}"));
            return;
        }
        var p = target.Position;
        player.Position = new Vector3(p.X, 0f, p.Z);
    }
}
