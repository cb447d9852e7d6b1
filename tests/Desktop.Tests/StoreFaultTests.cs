using System.Text.Json;
using Microsoft.Data.Sqlite;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The store's faults, each through the real program in a process of its own: a sound save in a read-only
/// folder, a stray journal beside one, a value column declared TEXT, a write-ahead log from another save, and saved
/// values at the edges of 64 bits. Each case runs as the tests' own user and as uid 65534.</summary>
public abstract class StoreFaultCases : IDisposable
{
    private const string PressN = "press-n.jsonl";
    private readonly TempFolder _temp = new();

    protected StoreFaultCases(Runner who)
    {
        Who = who;
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(_temp.Path, PressN), "{\"t\": 0.1, \"key\": \"N\"}\n");
    }

    public static TheoryData<string> Faults => ["read-only folder", "stray journal", "TEXT column", "foreign WAL", "extreme values"];

    protected Runner Who { get; }

    private string Data => Path.Combine(_temp.Path, "data");

    private string Save => Path.Combine(Data, DataDirectory.StoreFileName);

    public void Dispose()
    {
        Runners.MakeWritable(Data);
        _temp.Dispose();
    }

    /// <summary>One headless run of the shipped level on the data folder, pressing N (400 money) when asked; the
    /// money the run left, read from its dump.</summary>
    private async Task<(long Money, string Err)> Play(bool pressN)
    {
        var dump = Path.Combine(_temp.Path, $"dump-{Guid.NewGuid():N}.json");
        Runners.GiveTo(_temp.Path, Who);
        string[] args = ["--headless", "--seconds", "0.5", "--scene", ShippedLevel.InRepository, "--data-dir", Data, "--dump", dump, .. pressN ? new[] { "--dev", "--input", PressN } : []];
        var (code, _, err) = await Runners.Run(Who, args, _temp.Path);
        Assert.True(code == 0, $"exit {code}: {err}");
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return (doc.RootElement.GetProperty("store").GetProperty("Money_value").GetInt64(), err);
    }

    private Dictionary<string, byte[]> SaveFiles() =>
        Directory.GetFiles(Data, "store.db*").ToDictionary(f => f, File.ReadAllBytes);

    protected async Task Check(string fault)
    {
        switch (fault)
        {
            case "read-only folder":
            {
                Assert.Equal(420, (await Play(pressN: true)).Money);
                var before = SaveFiles();
                Runners.MakeReadOnly(Data, Who);

                var (money, err) = await Play(pressN: true);

                // The player's own game, played on and not saved, and said so: never a new game from a save it could read.
                Assert.Equal(820, money);
                Assert.Contains($"store {Save} is read but cannot be written", err, StringComparison.Ordinal);
                Assert.DoesNotContain("cannot be read (", err, StringComparison.Ordinal);
                Assert.Equal(before, SaveFiles());
                break;
            }
            case "stray journal":
            {
                Assert.Equal(420, (await Play(pressN: true)).Money);
                var journal = HotJournalOfAnotherDatabase();
                File.WriteAllBytes(Save + "-journal", journal);

                var (money, err) = await Play(pressN: true);

                Assert.Equal(820, money);
                Assert.Contains($"moved it to {Save}-journal.stray-", err, StringComparison.Ordinal);
                Assert.Equal(journal, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Data, "store.db-journal.stray-*"))));
                Assert.Equal(820, (await Play(pressN: false)).Money);
                break;
            }
            case "TEXT column":
            {
                Make("CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT NOT NULL)", "INSERT INTO kv VALUES ('IsNotFirstStart', '1'), ('Money_value', '420')");

                var (money, err) = await Play(pressN: true);

                Assert.Equal(820, money);
                Assert.DoesNotContain("does not hold a whole number", err, StringComparison.Ordinal);
                Assert.Equal(820, (await Play(pressN: false)).Money);
                break;
            }
            case "foreign WAL":
            {
                Assert.Equal(420, (await Play(pressN: true)).Money);
                CopyLogOfAnotherSave();

                var (money, err) = await Play(pressN: false);

                Assert.Contains("its write-ahead log is another save's", err, StringComparison.Ordinal);
                var aside = Assert.Single(Directory.GetFiles(Data, "store.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
                Assert.Contains($"moved it to {aside}", err, StringComparison.Ordinal);
                Assert.True(File.Exists(aside + "-wal"));
                // A new game, not the other save's 1,230,820 laid over this one.
                Assert.Equal(20, money);
                break;
            }
            case "extreme values":
            {
                Make("CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL)",
                    $"INSERT INTO kv VALUES ('IsNotFirstStart', {long.MaxValue}), ('Money_value', {long.MinValue}), ('level_id', {long.MaxValue}), ('Key_Value', {long.MinValue})");

                var (money, err) = await Play(pressN: true);

                Assert.Contains($"saved Money_value = {long.MinValue} is below 0; using 0", err, StringComparison.Ordinal);
                // A saved game (any mark but 0), its wallet held at 0, then the N key's 400.
                Assert.Equal(400, money);
                break;
            }
        }
    }

    private void Make(params string[] sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Save, Pooling = false }.ToString());
        c.Open();
        foreach (var s in sql)
        {
            Run(c, s);
        }
    }

    private static void Run(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>The journal of another database in the middle of a transaction, as a crash leaves it: SQLite would
    /// roll it into whatever file it lies beside.</summary>
    private byte[] HotJournalOfAnotherDatabase()
    {
        var other = Path.Combine(_temp.Path, "other.db");
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = other, Pooling = false }.ToString());
        c.Open();
        Run(c, "PRAGMA journal_mode=DELETE");
        Run(c, "PRAGMA cache_size=2");
        Run(c, "CREATE TABLE t(x BLOB)");
        Run(c, "INSERT INTO t VALUES (randomblob(100000))");
        using var transaction = c.BeginTransaction();
        Run(c, "UPDATE t SET x = randomblob(100000)");
        var bytes = File.ReadAllBytes(other + "-journal");
        transaction.Rollback();
        Assert.True(bytes.Length > 512, "the other database wrote no journal");
        return bytes;
    }

    /// <summary>Lays the write-ahead log of another save, with commits not yet in its file, beside this save.</summary>
    private void CopyLogOfAnotherSave()
    {
        var folder = Path.Combine(_temp.Path, "other");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, DataDirectory.StoreFileName);
        using var store = new SqliteKeyValueStore(path, new MemoryLog(), TimeProvider.System);
        store.SetLong("IsNotFirstStart", 1);
        store.SetLong("Money_value", 1_230_820);
        Assert.True(store.Flush());
        File.Copy(path + "-wal", Save + "-wal");
    }
}

public sealed class StoreFaultsAsThisUserTests() : StoreFaultCases(Runner.ThisUser)
{
    [Theory]
    [MemberData(nameof(Faults))]
    public Task TheProgramMeetsTheFaultAsThisUser(string fault) => Check(fault);
}

public sealed class StoreFaultsAsNobodyTests() : StoreFaultCases(Runner.Nobody)
{
    [AsNobodyTheory]
    [MemberData(nameof(Faults))]
    public Task TheProgramMeetsTheFaultAsUid65534(string fault) => Check(fault);
}
