using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Engine.Tests;

/// <summary>A fresh folder per test for store files (made by the system, so only this user may enter it), removed
/// afterwards with whatever was made read-only in it.</summary>
internal sealed class StoreTestFolder : IDisposable
{
    /// <summary>The moment every test store believes it is, so the moved-aside names are known.</summary>
    public static readonly DateTimeOffset Now = new(2026, 12, 23, 2, 15, 0, TimeSpan.Zero);

    private readonly List<Action> _undo = new();

    private readonly TempFolder _folder = new("shopkeeper-store-");

    public string Path => _folder.Path;

    public LockedLog Log { get; } = new();

    public Notices Notices { get; } = new();

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public SqliteKeyValueStore Open(string name) => new(File(name), Log, new FixedTime(Now), Notices);

    /// <summary>The notices posted so far, still showing.</summary>
    public List<string> Shown()
    {
        var shown = new List<Notice>();
        Notices.Advance(0f, shown);
        return shown.Select(n => n.Text).ToList();
    }

    /// <summary>A second connection to the file, as another program would see it.</summary>
    public SqliteConnection Connect(string name)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = File(name), Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>Runs <paramref name="sql"/> on the file (made if absent) through a plain connection and closes it.</summary>
    public void Make(string name, params string[] sql)
    {
        using var c = Connect(name);
        foreach (var s in sql)
        {
            Run(c, s);
        }
    }

    /// <summary>Every file of the folder with its bytes.</summary>
    public Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(Path).ToDictionary(f => System.IO.Path.GetFileName(f), System.IO.File.ReadAllBytes);

    /// <summary>Makes a file or this folder impossible to change, until the folder is removed. Permission bits bind
    /// everyone but root; root is held by the immutable attribute instead.</summary>
    public void MakeReadOnly(string path)
    {
        if (Environment.IsPrivilegedProcess)
        {
            Chattr("+i", path);
            _undo.Add(() => Chattr("-i", path));
            return;
        }
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("the read-only tests use Unix permissions");
        }
        var mode = System.IO.File.GetUnixFileMode(path);
        System.IO.File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        _undo.Add(() =>
        {
            if (!OperatingSystem.IsWindows())
            {
                System.IO.File.SetUnixFileMode(path, mode);
            }
        });
    }

    public static object? Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public void Dispose()
    {
        for (var i = _undo.Count - 1; i >= 0; i--)
        {
            _undo[i]();
        }
        _folder.Dispose();
    }

    private static void Chattr(string flag, string path)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"chattr {flag} {path} failed (a read-only test as root needs the immutable attribute): {error}");
    }

    /// <summary>A log the store's writer may write from its thread while the test reads.</summary>
    public sealed class LockedLog : ILog
    {
        private readonly List<string> _lines = new();

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (_lines)
                {
                    return _lines.ToArray();
                }
            }
        }

        public void Write(string line)
        {
            lock (_lines)
            {
                _lines.Add(line);
            }
        }

        public void Error(string line) => Write(line);
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
