using System.Globalization;
using System.Text;

namespace Shopkeeper.Engine.Data;

/// <summary>Reads a text file the game is given (a level, a script, its settings) up to a size no such file comes
/// near: a device that never ends (/dev/zero) or a huge file is refused by its size, not read until memory runs out.</summary>
public static class BoundedText
{
    /// <summary>The most a content file (a level, a template file, the manifest) may hold; the shipped ones hold
    /// well under a tenth of a megabyte.</summary>
    public const int ContentLimit = 16 << 20;

    /// <summary>The text of <paramref name="path"/>, decoded as <see cref="File.ReadAllText(string)"/> does; throws
    /// <see cref="FileTooLargeException"/> once it passes <paramref name="limit"/> bytes, and what opening and reading
    /// throw.</summary>
    public static string Read(string path, int limit)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = file.Read(chunk)) > 0)
        {
            if (bytes.Length + n > limit)
            {
                throw new FileTooLargeException(limit);
            }
            bytes.Write(chunk, 0, n);
        }
        bytes.Position = 0;
        using var reader = new StreamReader(bytes, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}

/// <summary>A file longer than the most the game reads of its kind.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(int limit)
        : base(string.Create(CultureInfo.InvariantCulture, $"it is longer than {limit / (1 << 20)} MB, the most a file of its kind may hold"))
    {
        Limit = limit;
    }

    public int Limit { get; }
}
