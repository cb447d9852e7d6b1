/*
 * Runs the game headless on a data folder prepared in some awkward state, then checks the exit
 * code, the messages and what is left on disk. Play is the common half-second run, and a second
 * run on the same folder shows what was really saved or that the folder is still usable. Exit code
 * 2 means that the game refused to start, and those tests also check that the folder's contents
 * are unchanged. The kill test starts its own process, since it needs a handle to end it.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The program and its data folder: folders it cannot use, a folder another game holds, a damaged save and
/// money at the edge of 32 bits, each through a headless run.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly string _dir;

    /// <summary>
    /// A field initializer cannot read another instance field, so the path is taken here, after
    /// _temp has been made.
    /// </summary>
    public DataFolderTests() => _dir = _temp.Path;

    public void Dispose() => _temp.Dispose();

    private (int Code, string Out, string Err) Play(string dataDir, params string[] more) =>
        TestPaths.RunApp(["--headless", "--seconds", "0.5", "--scene", ShippedLevel.InRepository, "--data-dir", dataDir, .. more]);

    [Theory]
    [InlineData("an existing file", "is a file, not a folder")]
    [InlineData("a path under a file", "is a file")]
    [InlineData("a name too long to create", "cannot be created")]
    public void ADataFolderThatCannotBeUsedIsOneLineNamingItAndExit2WithNothingWritten(string kind, string problem)
    {
        var file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "someone's notes");
        // The last arm relies on a name of 300 characters, past the 255 that common file systems
        // allow for one path component.
        var dataDir = kind switch
        {
            "an existing file" => file,
            "a path under a file" => Path.Combine(file, "shopkeeper"),
            _ => Path.Combine(_dir, new string('d', 300), "shopkeeper"),
        };

        var (code, stdout, stderr) = Play(dataDir);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: data folder " + dataDir, line);
        Assert.Contains(problem, line);
        // The notes file is still the only entry, so no half-made folder, save or log was left
        // behind.
        Assert.Equal([file], Directory.GetFileSystemEntries(_dir));
        Assert.Equal("someone's notes", File.ReadAllText(file));
    }

    [Fact]
    public void ASecondGameOnAFolderInUseIsToldSoAndExits2WithoutTouchingIt()
    {
        // A complete first run fills the folder, so that there are real files to compare later.
        Assert.Equal(0, Play(_dir).Code);
        // The lock file is the one file the first game holds open; the rest is what the second must not touch.
        Dictionary<string, byte[]> Files() => Directory.GetFiles(_dir).Where(f => !f.EndsWith(DataFolderLock.FileName, StringComparison.Ordinal))
            .ToDictionary(f => f, File.ReadAllBytes);
        var before = Files();

        // The test itself holds the lock in place of a first game, and leaving the block releases
        // it for the last run.
        using (var first = DataFolderLock.TryTake(_dir, out _))
        {
            Assert.NotNull(first);
            var (code, _, stderr) = Play(_dir);

            Assert.Equal(2, code);
            Assert.Equal($"error: the data folder {_dir} is in use by another running game", stderr.Trim());
            Assert.Equal(before, Files());
        }

        // The refused start must not leave the folder locked: once the holder lets go, the game
        // runs again.
        Assert.Equal(0, Play(_dir).Code);
    }

    [Fact]
    public void A_lock_that_cannot_be_taken_refuses_the_start_with_exit_2_and_nothing_written()
    {
        var lockFile = Path.Combine(_dir, DataFolderLock.FileName);
        // A folder under the lock file's name cannot be opened as a file, which makes taking the
        // lock fail without another game running.
        Directory.CreateDirectory(lockFile);

        var (code, _, stderr) = Play(_dir);

        Assert.Equal(2, code);
        Assert.Equal($"error: the data folder's lock file {lockFile} is not a file (a folder or a device is in its place); the game does not start without its lock",
            stderr.Trim());
        Assert.Equal([lockFile], Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void ADamagedSaveIsMovedAsideWithALogLineAndTheGamePlaysOnAFreshOne()
    {
        var save = Path.Combine(_dir, DataDirectory.StoreFileName);
        File.WriteAllText(save, "not a database at all, but the player's own file");

        var (code, _, stderr) = Play(_dir);

        Assert.Equal(0, code);
        Assert.Contains($"store {save} cannot be read (", stderr);
        var aside = Assert.Single(Directory.GetFiles(_dir, "store.db.corrupt-*"));
        // The unreadable file is kept with its contents, under a new name, and is not deleted or
        // overwritten.
        Assert.Equal("not a database at all, but the player's own file", File.ReadAllText(aside));
        Assert.Contains("moved it to " + aside, File.ReadAllText(Path.Combine(_dir, App.LogFileName)));
    }

    [Fact]
    public void MoneyPastTheLargest32BitAmountKeepsGrowingAndIsSavedSo()
    {
        // Without pooling, disposing the connection really closes the file, so the test holds no
        // handle on it when the game opens it.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(_dir, DataDirectory.StoreFileName)};Pooling=False"))
        {
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = $"CREATE TABLE kv(key TEXT PRIMARY KEY, value INTEGER NOT NULL); INSERT INTO kv VALUES ('Money_value', {int.MaxValue - 100})";
            command.ExecuteNonQuery();
        }
        var input = Path.Combine(_dir, "press-n.jsonl");
        File.WriteAllText(input, "{\"t\": 0.1, \"key\": \"N\"}\n");
        var dump = Path.Combine(_dir, "dump.json");

        var (code, _, stderr) = Play(_dir, "--dev", "--input", input, "--dump", dump);

        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // One press adds 400: 2147483547 becomes 2147483947, which a 32-bit integer cannot hold.
        // The L suffix makes this sum 64-bit too.
        Assert.Equal(int.MaxValue + 300L, doc.RootElement.GetProperty("store").GetProperty("Money_value").GetInt64());
        var again = Path.Combine(_dir, "again.json");
        // A run of zero seconds without input only loads and dumps, so the amount it shows must
        // have come from the disk.
        Assert.Equal(0, TestPaths.RunApp("--headless", "--seconds", "0", "--scene", ShippedLevel.InRepository, "--dump", again, "--data-dir", _dir).Code);
        using var second = JsonDocument.Parse(File.ReadAllText(again));
        Assert.Equal(int.MaxValue + 300L, second.RootElement.GetProperty("store").GetProperty("Money_value").GetInt64());
    }

    [Fact]
    public async Task AGameKilledWhileItsMoneyKeepsChangingLeavesASoundSaveAndAFreeFolder()
    {
        // The money key every 5 s of game time for far longer than the run lasts: the headless run races through
        // them, so the balance is changing when the kill comes.
        var input = Path.Combine(_dir, "keep-pressing.jsonl");
        File.WriteAllLines(input, Enumerable.Range(1, 20000).Select(i => $"{{\"t\": {i * 5}, \"key\": \"N\"}}"));
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { TestPaths.DesktopDll, "--headless", "--dev", "--seconds", "100000", "--scene", ShippedLevel.InRepository, "--input", input, "--data-dir", _dir },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using (var game = Process.Start(start)!)
        {
            var wal = Path.Combine(_dir, DataDirectory.StoreFileName + "-wal");
            // A write-ahead log with something in it shows that the game has begun to save; a kill
            // before that would prove nothing. The wait gives up after 300 rounds of 50 ms, about
            // 15 s.
            for (var i = 0; i < 300 && !(File.Exists(wal) && new FileInfo(wal).Length > 0); i++)
            {
                await Task.Delay(50);
            }
            await Task.Delay(500);
            // A run that had ended by itself would have closed its save in good order, and the
            // kill would go untested.
            Assert.False(game.HasExited, "the run ended before it could be killed");
            game.Kill();
            // The process must be gone before its save and lock are opened below.
            await game.WaitForExitAsync();
        }

        var log = new MemoryLog();
        using (var store = new SqliteKeyValueStore(Path.Combine(_dir, DataDirectory.StoreFileName), log, TimeProvider.System))
        {
            Assert.True(store.IsSaving);
            var money = store.GetLong("Money_value");
            // The balance must be 20 plus whole steps of 400, as 1220 is after three presses: 1220
            // % 400 = 20. More than 20 means that at least one press reached the disk.
            Assert.True(money > 20 && money % 400 == 20, $"the saved balance is {money}: " + string.Join(" | ", log.Lines));
        }
        // An empty log shows that the save opened as it was, with no damage reported.
        Assert.Empty(log.Lines);
        // A killed process runs no clean-up of its own, so the lock has to end with the process
        // and not depend on the lock file being deleted.
        using var free = DataFolderLock.TryTake(_dir, out var problem);
        Assert.True(free != null, problem);
    }
}
