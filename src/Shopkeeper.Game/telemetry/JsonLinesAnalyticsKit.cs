using System.Text;
using System.Text.Json;
using Shopkeeper.Engine.Diagnostics;

namespace Shopkeeper.Game.Telemetry;

/// <summary>Stands in for the publisher's kit on the desktop: every event becomes one JSON line, with its
/// parameters and the game time, appended to a file, so a whole location can be followed afterwards. A file that
/// cannot be written (a full disk, a folder the game may not write) is said once in the log and play goes on
/// without it; at the end the log says how many events were not recorded. The file is capped (<see cref="DefaultLimit"/>)
/// with one older file kept. Nothing here ever throws.</summary>
public sealed class JsonLinesAnalyticsKit : IAnalyticsKit, IDisposable
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The most the file grows to: about two days of play. Past it, the file becomes the one older file
    /// (<c>analytics.jsonl.1</c>, replacing the one before) and a new one starts, so the two never hold more than
    /// twice this, however long the game is played.</summary>
    public const long DefaultLimit = 4L << 20;

    private readonly string _path;
    private readonly ILog _log;
    private readonly Func<double> _gameTime;
    private readonly long _limit;
    private readonly MemoryStream _buffer = new();
    private FileStream? _file;
    private bool _failed;
    private int _lost;

    public JsonLinesAnalyticsKit(string path, ILog log, Func<double> gameTime, long limit = DefaultLimit)
    {
        _path = path;
        _log = log;
        _gameTime = gameTime;
        _limit = limit;
    }

    /// <summary>Where the file goes when it is full.</summary>
    public string OlderPath => _path + ".1";

    public int Written { get; private set; }

    public void LevelStart(string levelId, bool measureFps, string skin, string gameType) =>
        Write("level_start", w =>
        {
            w.WriteString("level_id", levelId);
            w.WriteBoolean("measure_fps", measureFps);
            w.WriteString("skin", skin);
            w.WriteString("game_type", gameType);
        });

    public void LevelFinished(string levelId, AnalyticsResult result, string reason, string enemy, string gameType) =>
        Write("level_finished", w =>
        {
            w.WriteString("level_id", levelId);
            w.WriteString("result", Name(result));
            w.WriteString("reason", reason);
            w.WriteString("enemy", enemy);
            w.WriteString("game_type", gameType);
        });

    public void LocationStart(string locationId, bool measureFps, string location) =>
        Write("location_start", w =>
        {
            w.WriteString("location_id", locationId);
            w.WriteBoolean("measure_fps", measureFps);
            w.WriteString("location", location);
        });

    public void LocationEnd(string locationId, AnalyticsResult result, string location) =>
        Write("location_end", w =>
        {
            w.WriteString("location_id", locationId);
            w.WriteString("result", Name(result));
            w.WriteString("location", location);
        });

    public void Unlock(string contentId, ChangeCondition condition) =>
        Write("unlock", w =>
        {
            w.WriteString("content_id", contentId);
            w.WriteString("condition", Name(condition));
        });

    public void Upgrade(string contentId, int level, ChangeCondition condition) =>
        Write("upgrade", w =>
        {
            w.WriteString("content_id", contentId);
            w.WriteNumber("level", level);
            w.WriteString("condition", Name(condition));
        });

    public void TutorialStep(string stepName, int stepNumber) =>
        Write("tutorial_step", w =>
        {
            w.WriteString("step_name", stepName);
            w.WriteNumber("step_number", stepNumber);
        });

    public void MoneyLedger(string levelId, long wallet, IReadOnlyList<KeyValuePair<string, long>> accounts) =>
        Write("money_ledger", w =>
        {
            w.WriteString("level_id", levelId);
            w.WriteNumber("wallet", wallet);
            w.WriteStartObject("accounts");
            foreach (var (key, value) in accounts)
            {
                w.WriteNumber(key, value);
            }
            w.WriteEndObject();
        });

    private static string Name(AnalyticsResult r) => r switch
    {
        AnalyticsResult.Win => "win",
        AnalyticsResult.Lose => "lose",
        _ => "manual_restart",
    };

    private static string Name(ChangeCondition c) => c switch
    {
        ChangeCondition.Milestone => "milestone",
        ChangeCondition.Buy => "buy",
        _ => "ad_watch",
    };

    private void Write(string name, Action<Utf8JsonWriter> fields)
    {
        if (_failed)
        {
            _lost++;
            return;
        }
        _buffer.SetLength(0);
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("t", Math.Round(_gameTime(), 3));
            json.WriteString("event", name);
            fields(json);
            json.WriteEndObject();
        }
        _buffer.WriteByte((byte)'\n');
        try
        {
            // Unbuffered, one write a line: events are rare (a few a minute), each is on disk before the next, so a
            // kill loses none, and nothing is left in a buffer to fail again at the end.
            _file ??= Open();
            if (_file.Length > 0 && _file.Length + _buffer.Length > _limit)
            {
                _file.Dispose();
                _file = null;
                File.Move(_path, OlderPath, overwrite: true);
                _file = Open();
            }
            TextLog.AppendWhole(_file, _buffer.GetBuffer().AsSpan(0, (int)_buffer.Length));
            Written++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _lost++;
            _log.Error($"analytics: cannot write {_path} ({e.Message}); events are not recorded in this run");
        }
    }

    private FileStream Open() => new(_path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);

    public void Dispose()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is buffered: every event was written or counted as lost already.
        }
        _file = null;
        if (_lost > 0)
        {
            _log.Error(_lost == 1 ? $"analytics: 1 event was not recorded in {_path}" : $"analytics: {_lost} events were not recorded in {_path}");
            _lost = 0;
        }
    }
}
