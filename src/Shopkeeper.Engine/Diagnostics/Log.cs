namespace Shopkeeper.Engine;

/// <summary>The engine log: plain lines, such as the game's own "EMERGENCY EXIT!". A line is written either as a
/// note (<see cref="Write"/>) or as an error (<see cref="Error"/>): every failure line of the game, its own texts
/// included, goes through <see cref="Error"/>, so a run can be checked for having written none.</summary>
public interface ILog
{
    void Write(string line);
    void Error(string line);
}

/// <summary>How a line was written.</summary>
public enum LogLevel
{
    Note,
    Error,
}

/// <summary>One line with its level.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>Keeps every line in memory with its level; tests read <see cref="Lines"/> and <see cref="Errors"/>.
/// Optional inner log for forwarding.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<LogLine> _entries = new();
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();
    private readonly ILog? _next;

    public MemoryLog(ILog? next = null) => _next = next;

    /// <summary>Every line, in the order written.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Only the lines written as errors, in the order written.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Every line with its level.</summary>
    public IReadOnlyList<LogLine> Entries => _entries;

    public void Write(string line)
    {
        Keep(LogLevel.Note, line);
        _next?.Write(line);
    }

    public void Error(string line)
    {
        Keep(LogLevel.Error, line);
        _next?.Error(line);
    }

    public int Count(string line) => _lines.Count(l => l == line);

    private void Keep(LogLevel level, string line)
    {
        _entries.Add(new LogLine(level, line));
        _lines.Add(line);
        if (level == LogLevel.Error)
        {
            _errors.Add(line);
        }
    }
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
