using System.Diagnostics;

namespace Shopkeeper.Desktop.Tests;

/// <summary>Who runs the program in a fault case: the tests' own user, or an unprivileged one (uid 65534) whom the
/// operating system holds to the permission bits, as it holds a player. Root reads and writes anything, so a
/// permission case proves something only when it also passes as the second.</summary>
public enum Runner
{
    ThisUser,
    Nobody,
}

internal static class Runners
{
    public const int NobodyId = 65534;

    private static readonly Lazy<string?> NobodyProblemOnce = new(FindNobodyProblem);

    /// <summary>Why the program cannot be run as uid 65534 here, or null when it can.</summary>
    public static string? NobodyProblem => NobodyProblemOnce.Value;

    /// <summary>Hands <paramref name="path"/> and all under it to <paramref name="who"/>, as a player owns their data folder.</summary>
    public static void GiveTo(string path, Runner who)
    {
        if (who == Runner.Nobody)
        {
            Tool("chown", "-R", $"{NobodyId}:{NobodyId}", path);
        }
    }

    /// <summary>Makes <paramref name="path"/> impossible for <paramref name="who"/> to change: the write bits off
    /// for a user the system holds to them, the immutable attribute for root, who ignores them.</summary>
    public static void MakeReadOnly(string path, Runner who)
    {
        if (who == Runner.ThisUser && Environment.IsPrivilegedProcess)
        {
            Tool("chattr", "+i", path);
        }
        else
        {
            Tool("chmod", "a-w", path);
        }
    }

    /// <summary>Undoes <see cref="MakeReadOnly"/>, so the folder can be cleared.</summary>
    public static void MakeWritable(string path)
    {
        if (Environment.IsPrivilegedProcess)
        {
            Tool("chattr", "-i", path);
        }
        Tool("chmod", "u+w", path);
    }

    /// <summary>Runs the built program as <paramref name="who"/>; each line of its stderr goes to
    /// <paramref name="onLine"/> as it comes.</summary>
    public static async Task<(int Code, string Out, string Err)> Run(Runner who, IEnumerable<string> args, string workingDirectory,
        Action<string>? onLine = null)
    {
        var start = new ProcessStartInfo(who == Runner.Nobody ? "setpriv" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        if (who == Runner.Nobody)
        {
            foreach (var a in new[] { "--reuid", $"{NobodyId}", "--regid", $"{NobodyId}", "--clear-groups", "--", "dotnet" })
            {
                start.ArgumentList.Add(a);
            }
            // Somewhere the runtime may keep its own files.
            start.Environment["HOME"] = Path.GetTempPath();
            start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        start.ArgumentList.Add(TestPaths.DesktopDll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        var err = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }
            lock (err)
            {
                err.AppendLine(e.Data);
            }
            onLine?.Invoke(e.Data);
        };
        process.BeginErrorReadLine();
        var stdout = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not exit within two minutes");
        }
        // The exit is only seen once the last of stderr has been handed over.
        process.WaitForExit();
        var output = await stdout;
        lock (err)
        {
            return (process.ExitCode, output, err.ToString());
        }
    }

    private static string? FindNobodyProblem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the unprivileged runs use Linux's setpriv";
        }
        if (!Environment.IsPrivilegedProcess)
        {
            return "the tests do not run as root, and only root may start a program as another user";
        }
        try
        {
            var help = Run(Runner.Nobody, ["--help"], Path.GetTempPath()).GetAwaiter().GetResult();
            return help.Code == 0 ? null : $"uid {NobodyId} cannot run the built program here (exit {help.Code}: {help.Err.Trim()})";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"setpriv cannot be started ({e.Message})";
        }
    }

    private static void Tool(string name, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(name, args) { RedirectStandardError = true })!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{name} {string.Join(' ', args)} failed: {error}");
    }
}

/// <summary>A theory whose rows run the program as uid 65534: skipped, with the reason, where that cannot be done.</summary>
public sealed class AsNobodyTheoryAttribute : TheoryAttribute
{
    public AsNobodyTheoryAttribute()
    {
        if (Runners.NobodyProblem is { } problem)
        {
            Skip = $"not run as uid {Runners.NobodyId}: {problem}";
        }
    }
}

/// <summary>A small disk of its own, mounted for one test: a tmpfs, else an ext4 loop file, so a test can fill it.</summary>
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> ProblemOnce = new(() =>
    {
        try
        {
            using var probe = new SmallDisk(256);
            return null;
        }
        catch (IOException e)
        {
            return e.Message;
        }
    });

    private readonly string _image = "";

    public SmallDisk(int kilobytes)
    {
        Path = Directory.CreateTempSubdirectory("shopkeeper-disk-").FullName;
        if (!OperatingSystem.IsLinux())
        {
            Directory.Delete(Path);
            throw new IOException("mounting a small disk needs Linux");
        }
        var tmpfs = Mount("-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
        if (tmpfs == null)
        {
            return;
        }
        // No tmpfs (a container without the right): a loop file holds the same small disk.
        _image = Path + ".img";
        var loop = Make("truncate", "-s", $"{Math.Max(kilobytes, 1024)}k", _image) ?? Make("mkfs.ext4", "-q", _image) ?? Mount("-o", "loop", _image, Path);
        if (loop != null)
        {
            File.Delete(_image);
            Directory.Delete(Path);
            throw new IOException($"neither a tmpfs nor a loop file can be mounted here (tmpfs: {tmpfs}; loop file: {loop})");
        }
    }

    /// <summary>Why no small disk can be mounted here, or null when one can.</summary>
    public static string? Problem => ProblemOnce.Value;

    public string Path { get; }

    public void Dispose()
    {
        Make("umount", "-l", Path);
        Directory.Delete(Path, recursive: true);
        if (_image.Length > 0)
        {
            File.Delete(_image);
        }
    }

    private static string? Mount(params string[] args) => Make("mount", args);

    /// <summary>Runs a tool; null when it succeeded, else what it said.</summary>
    private static string? Make(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"{tool} says: {error.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{tool} cannot be started ({e.Message})";
        }
    }
}

/// <summary>A test that needs a small disk of its own (and, as <paramref name="asNobody"/>, to run the program as uid
/// 65534): skipped, with the reason, where that cannot be had.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute(bool asNobody)
    {
        if (SmallDisk.Problem is { } problem)
        {
            Skip = "no small disk: " + problem;
        }
        else if (asNobody && Runners.NobodyProblem is { } nobody)
        {
            Skip = $"not run as uid {Runners.NobodyId}: {nobody}";
        }
    }
}
