namespace Shopkeeper.Engine.Diagnostics;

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
/// writer thread and the game's own never interleave. Writing never takes the game down: a line the file cannot take
/// (a full disk, a file gone read-only) is dropped and counted, and the count is written before the next line the
/// file takes, or said on stderr at exit; a console that cannot be written is passed over.</summary>
public sealed class TextLog : ILog, IDisposable
{
    private readonly TextWriter _console;
    private readonly string? _path;
    private readonly Stream? _file;
    private int _dropped;
    private string _dropReason = "";

    public TextLog(TextWriter console, string? filePath)
    {
        _console = console;
        if (filePath != null)
        {
            _path = filePath;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(filePath))!);
                // Unbuffered: a write either reaches the file now or fails now, so nothing failed lingers to fail again.
                // Each line goes at the end, whatever another program did to the file meanwhile (see AppendWhole).
                _file = new FileStream(filePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ToConsole($"log file {filePath} cannot be opened: {e.Message}");
            }
        }
    }

    /// <summary>Writes to <paramref name="file"/> (named <paramref name="path"/> in the lines about it); tests hand
    /// in a stream that fails as a disk would.</summary>
    internal TextLog(TextWriter console, Stream file, string path)
    {
        _console = console;
        _file = file;
        _path = path;
    }

    /// <summary>Lines the file has not taken since the last one it took.</summary>
    public int Dropped
    {
        get
        {
            lock (_console)
            {
                return _dropped;
            }
        }
    }

    public void Write(string line)
    {
        lock (_console)
        {
            ToConsole(line);
            if (_file == null)
            {
                return;
            }
            if (_dropped > 0 && Append(DroppedLine()))
            {
                _dropped = 0;
            }
            if (!Append(line))
            {
                _dropped++;
            }
        }
    }

    public void Error(string line) => Write(line);

    /// <summary>A line for the file alone, such as the run's first one naming the program's version and the system:
    /// whoever reads the file later needs it, the console in front of the player does not.</summary>
    public void Heading(string line)
    {
        lock (_console)
        {
            if (_file != null && !Append(line))
            {
                _dropped++;
            }
        }
    }

    public void Dispose()
    {
        lock (_console)
        {
            if (_dropped > 0)
            {
                ToConsole(DroppedLine());
            }
            try
            {
                _file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nothing is buffered, so nothing is lost here.
            }
        }
    }

    private string DroppedLine() => _dropped == 1
        ? $"log: 1 line could not be written to {_path} ({_dropReason})"
        : $"log: {_dropped} lines could not be written to {_path} ({_dropReason})";

    private bool Append(string line)
    {
        try
        {
            AppendWhole(_file!, System.Text.Encoding.UTF8.GetBytes(line + "\n"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            _dropReason = e.Message;
            return false;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> at the end of <paramref name="file"/> whole or not at all: a write the
    /// disk took only part of is cut off again, so a reader never meets half a line. Throws what the write threw.</summary>
    public static void AppendWhole(Stream file, ReadOnlySpan<byte> bytes)
    {
        var end = file.Length;
        file.Position = end;
        try
        {
            file.Write(bytes);
        }
        catch (IOException)
        {
            try
            {
                // Shrinking needs no room on the disk.
                file.SetLength(end);
            }
            catch (IOException)
            {
                // The line above is lost with its tail; the caller counts it as not written.
            }
            throw;
        }
    }

    private void ToConsole(string line)
    {
        try
        {
            _console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed stderr (the terminal went away): the file still gets the line.
        }
    }
}
