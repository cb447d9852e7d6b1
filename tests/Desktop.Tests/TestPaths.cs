using System.Diagnostics;

namespace Shopkeeper.Desktop.Tests;

/// <summary>Where the built program is, found from the test assembly, and the program run in this process or its own.</summary>
internal static class TestPaths
{
    /// <summary>The program's own build output (same configuration as the tests), else the copy beside the tests.</summary>
    public static string DesktopDll
    {
        get
        {
            // .../tests/Desktop.Tests/bin/<Configuration>/<framework>/
            var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var configuration = framework.Parent!.Name;
            var own = Path.Combine(ShippedLevel.RepoRoot, "src", "Shopkeeper.Desktop", "bin", configuration, framework.Name, "Shopkeeper.Desktop.dll");
            return File.Exists(own) ? own : Path.Combine(AppContext.BaseDirectory, "Shopkeeper.Desktop.dll");
        }
    }

    /// <summary>The program run in this process, as the command line would run it, with no environment variables.</summary>
    public static (int Code, string Out, string Err) RunApp(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = App.Run(args, stdout, stderr, _ => null);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Runs the built program in its own process in <paramref name="workingDirectory"/>, with the environment
    /// changed by <paramref name="environment"/>; the test fails when it does not exit within <paramref name="limit"/>.</summary>
    public static async Task<(int Code, string Out, string Err)> RunProgram(IEnumerable<string> args, string workingDirectory,
        TimeSpan limit, Action<IDictionary<string, string?>>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        start.ArgumentList.Add(DesktopDll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        environment?.Invoke(start.Environment);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not exit within {limit}");
        }
        return (process.ExitCode, await stdout, await stderr);
    }
}
