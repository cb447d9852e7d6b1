using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Shopkeeper.Game;

/// <summary>Replayable input: one JSON object a line, each taking effect from its game time "t":
/// {"t": 0.5, "joystick": [1, 0], "held": true}, {"t": 2, "key": "N"}, {"t": 3, "click": [640, 360]},
/// {"t": 4, "teleport": "/Path/To/Object"}.</summary>
public sealed class ScriptedInput
{
    private readonly List<Event> _events;
    private int _next;

    private ScriptedInput(List<Event> events) => _events = events;

    private sealed record Event(float T, int Line, Vector2? Joystick, bool Held, string? Key, Vector2? Click, string? Teleport);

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
        return new ScriptedInput(events.OrderBy(e => e.T).ThenBy(e => e.Line).ToList());
    }

    public static ScriptedInput Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (IOException e)
        {
            throw new FormatException($"{path}: the input file cannot be read: {e.Message}");
        }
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
                default:
                    throw Bad($"unknown field \"{p.Name}\" (expected joystick, held, key, click or teleport)");
            }
        }
        if (kinds != 1)
        {
            throw Bad("expected exactly one of joystick, key, click or teleport");
        }
        return new Event((float)t.GetDouble(), number, joystick, held, key, click, teleport);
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

    /// <summary>Applies every event due by <paramref name="time"/>, the game time the coming frame reaches.</summary>
    public void Apply(Engine.Scene scene, float time)
    {
        while (_next < _events.Count && _events[_next].T <= time + 1e-5f)
        {
            var e = _events[_next++];
            if (e.Joystick is { } axes)
            {
                scene.Input.ScriptedAxes = axes;
                scene.Input.ScriptedHeld = e.Held;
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
        }
    }

    private static void Teleport(Engine.Scene scene, string path, int line)
    {
        var target = scene.Find(path);
        var player = scene.Find("/Player");
        if (target == null || player == null)
        {
            scene.Log.Error(string.Create(CultureInfo.InvariantCulture, $"input line {line}: teleport to {path}: {(target == null ? "no such object" : "no /Player")}"));
            return;
        }
        var p = target.Position;
        player.Position = new Vector3(p.X, 0f, p.Z);
    }
}
