namespace Shopkeeper.Engine;

/// <summary>The engine log: plain lines, such as the game's own "EMERGENCY EXIT!".</summary>
public interface ILog
{
    void Write(string line);
    void Error(string line);
}

/// <summary>Keeps every line in memory; tests read <see cref="Lines"/>. Optional inner log for forwarding.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = new();
    private readonly ILog? _next;

    public MemoryLog(ILog? next = null) => _next = next;

    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line)
    {
        _lines.Add(line);
        _next?.Write(line);
    }

    public void Error(string line)
    {
        _lines.Add(line);
        _next?.Error(line);
    }

    public int Count(string line) => _lines.Count(l => l == line);
}

/// <summary>Writes lines to stderr and, when a path is given, appends them to a log file. Lines from the store's
/// writer thread and the game's own never interleave.</summary>
public sealed class TextLog : ILog, IDisposable
{
    private readonly TextWriter _console;
    private readonly StreamWriter? _file;

    public TextLog(TextWriter console, string? filePath)
    {
        _console = console;
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(filePath))!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (IOException e)
            {
                console.WriteLine($"log file {filePath} cannot be opened: {e.Message}");
            }
            catch (UnauthorizedAccessException e)
            {
                console.WriteLine($"log file {filePath} cannot be opened: {e.Message}");
            }
        }
    }

    public void Write(string line)
    {
        lock (_console)
        {
            _console.WriteLine(line);
            _file?.WriteLine(line);
        }
    }

    public void Error(string line) => Write(line);

    public void Dispose() => _file?.Dispose();
}
