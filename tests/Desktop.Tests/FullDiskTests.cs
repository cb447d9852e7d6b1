using System.Text.Json;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The disk fills up during play, on a small disk of its own, and room comes back: the game plays on, says
/// once that saving failed and once that it saved again, drops and counts the log lines the disk would not take,
/// and ends with a sound save whose money adds up.</summary>
public abstract class FullDiskCases
{
    protected static async Task Check(Runner who)
    {
        using var disk = new SmallDisk(1024);
        var data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        // N every half second of game time: the wallet and its ledger change all through the run.
        var input = Path.Combine(disk.Path, "press-n.jsonl");
        File.WriteAllLines(input, Enumerable.Range(1, 8000).Select(i => $"{{\"t\": {i * 0.5:0.0}, \"key\": \"N\"}}"));
        Runners.GiveTo(disk.Path, who);
        var filler = Path.Combine(disk.Path, "filler");
        var failed = new TaskCompletionSource();
        var lines = new List<string>();
        void OnLine(string line)
        {
            lock (lines)
            {
                lines.Add(line);
            }
            if (line.Contains("saving failed", StringComparison.Ordinal))
            {
                failed.TrySetResult();
            }
        }
        var game = Runners.Run(who, ["--headless", "--dev", "--seconds", "4000", "--scene", ShippedLevel.InRepository, "--data-dir", data, "--input", input],
            disk.Path, OnLine);

        // Once the game has committed, the rest of the disk is taken; room comes back when it says saving failed.
        var wal = Path.Combine(data, DataDirectory.StoreFileName + "-wal");
        for (var i = 0; i < 400 && !(File.Exists(wal) && new FileInfo(wal).Length > 0) && !game.IsCompleted; i++)
        {
            await Task.Delay(25);
        }
        Fill(filler);
        await Task.WhenAny(failed.Task, game);
        File.Delete(filler);
        var (code, _, err) = await game;

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(failed.Task.IsCompleted, "the run ended before the disk was full: " + err);
        Assert.Contains("store " + Path.Combine(data, DataDirectory.StoreFileName) + ": saved again", err, StringComparison.Ordinal);
        var log = File.ReadAllText(Path.Combine(data, App.LogFileName));
        // Every line said on stderr is in the log file, or counted there as dropped.
        Assert.True(log.Contains("saving failed", StringComparison.Ordinal) || log.Contains("could not be written to", StringComparison.Ordinal), log);
        Assert.Contains("saved again", log, StringComparison.Ordinal);
        // The analytics file holds whole lines only.
        Assert.All(File.ReadAllLines(Path.Combine(data, "analytics.jsonl")), l => JsonDocument.Parse(l).Dispose());

        var check = new MemoryLog();
        using var store = new SqliteKeyValueStore(Path.Combine(data, DataDirectory.StoreFileName), check, TimeProvider.System);
        Assert.True(store.IsSaving);
        Assert.Empty(check.Lines);
        var money = store.GetLong("Money_value");
        Assert.True(money > 400, $"the saved balance is {money}");
        var ledger = store.Entries().Where(e => e.Key.StartsWith("Ledger_", StringComparison.Ordinal))
            .Sum(e => e.Key.StartsWith("Ledger_spent ", StringComparison.Ordinal) ? -e.Value : e.Value);
        Assert.Equal(money, ledger);
    }

    /// <summary>Writes zeros to <paramref name="path"/> until the disk has no room left.</summary>
    internal static void Fill(string path)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                file.Write(block);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }
}

/// <summary>The disk is full when the game starts: the save is read and left exactly as it is, the log says the disk
/// is full, the loaded game plays on from memory, and once there is room again it is saved.</summary>
public abstract class FullDiskAtStartCases
{
    protected static async Task Check(Runner who)
    {
        using var disk = new SmallDisk(1024);
        var data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        var input = Path.Combine(disk.Path, "press-n.jsonl");
        File.WriteAllLines(input, Enumerable.Range(1, 8000).Select(i => $"{{\"t\": {i * 0.5:0.0}, \"key\": \"N\"}}"));
        var once = Path.Combine(disk.Path, "press-n-once.jsonl");
        File.WriteAllText(once, "{\"t\": 0.2, \"key\": \"N\"}\n");
        Runners.GiveTo(disk.Path, who);
        // A save of 420 first, then no room at all.
        var (made, _, madeErr) = await Runners.Run(who, ["--headless", "--dev", "--seconds", "1", "--scene", ShippedLevel.InRepository, "--data-dir", data, "--input", once], disk.Path);
        Assert.True(made == 0, madeErr);
        var save = Path.Combine(data, DataDirectory.StoreFileName);
        var before = File.ReadAllBytes(save);
        var filler = Path.Combine(disk.Path, "filler");
        FullDiskCases.Fill(filler);
        var full = new TaskCompletionSource<bool>();
        var game = Runners.Run(who, ["--headless", "--dev", "--seconds", "4000", "--scene", ShippedLevel.InRepository, "--data-dir", data, "--input", input],
            disk.Path, line =>
            {
                if (line.Contains("the disk is full", StringComparison.Ordinal))
                {
                    // Looked at while the game still plays: the save as it was found?
                    full.TrySetResult(before.AsSpan().SequenceEqual(File.ReadAllBytes(save)));
                }
            });

        await Task.WhenAny(full.Task, game);
        File.Delete(filler);
        var (code, _, err) = await game;

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(full.Task.IsCompleted, "no line said the disk is full: " + err);
        Assert.True(await full.Task, "the save changed while the disk was full");
        Assert.Contains($"store {save}: the disk is full (", err, StringComparison.Ordinal);
        Assert.Contains("the save is read and left as it is", err, StringComparison.Ordinal);
        Assert.Contains($"store {save}: saved again", err, StringComparison.Ordinal);
        Assert.DoesNotContain("cannot be read", err, StringComparison.Ordinal);
        using var store = new SqliteKeyValueStore(save, new MemoryLog(), TimeProvider.System);
        // The loaded 420 and every N of the run since, not a new game's 20.
        var money = store.GetLong("Money_value");
        Assert.True(money > 820 && money % 400 == 20, $"the saved balance is {money}");
    }
}

public sealed class FullDiskAtStartAsThisUserTests : FullDiskAtStartCases
{
    [SmallDiskFact(asNobody: false)]
    public Task A_full_disk_at_start_plays_the_save_and_saves_it_once_there_is_room_as_this_user() => Check(Runner.ThisUser);
}

public sealed class FullDiskAtStartAsNobodyTests : FullDiskAtStartCases
{
    [SmallDiskFact(asNobody: true)]
    public Task A_full_disk_at_start_plays_the_save_and_saves_it_once_there_is_room_as_uid_65534() => Check(Runner.Nobody);
}

public sealed class FullDiskAsThisUserTests : FullDiskCases
{
    [SmallDiskFact(asNobody: false)]
    public Task AFullDiskDuringPlayNeverTakesTheGameDownAsThisUser() => Check(Runner.ThisUser);
}

public sealed class FullDiskAsNobodyTests : FullDiskCases
{
    [SmallDiskFact(asNobody: true)]
    public Task AFullDiskDuringPlayNeverTakesTheGameDownAsUid65534() => Check(Runner.Nobody);
}
