/*
 * Decodes a PNG into one byte array per row, so that a test can look up colours by x and y. Read
 * walks the file's chunks, joins the IDAT bodies and inflates them; Unfilter then restores each
 * row from its own earlier bytes and the row above. ReportRunTests judges the report's picture
 * with it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Shopkeeper.Desktop.Tests;

/// <summary>Reads an 8-bit RGB or RGBA PNG (what the program writes) into rows of pixels, enough to judge a picture.</summary>
internal sealed class PngPixels
{
    private PngPixels(int width, int height, int channels, byte[][] rows)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Rows = rows;
    }

    public int Width { get; }
    public int Height { get; }
    public int Channels { get; }
    public byte[][] Rows { get; }

    /// <summary>
    /// Alpha is left out: in an RGBA picture x = 2 starts at byte 8, and byte 11 is passed over.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y] => (Rows[y][x * Channels], Rows[y][x * Channels + 1], Rows[y][x * Channels + 2]);

    public static PngPixels Read(string path)
    {
        var data = File.ReadAllBytes(path);
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // The chunks start after the 8-byte PNG signature.
        for (var i = 8; i + 8 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(i));
            var type = System.Text.Encoding.ASCII.GetString(data, i + 4, 4);
            var body = data.AsSpan(i + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(8, body[8]);
                channels = body[9] switch { 2 => 3, 6 => 4, var t => throw new InvalidDataException($"colour type {t}") };
            }
            else if (type == "IDAT")
            {
                // The IDAT bodies are pieces of one zlib stream, so they are joined before any is
                // inflated.
                idat.Write(body);
            }
            // Length, type and checksum take 4 bytes each, 12 around the body.
            i += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var rows = new byte[height][];
        // The row above the first counts as all zeros.
        var previous = new byte[width * channels];
        for (var y = 0; y < height; y++)
        {
            var filter = z.ReadByte();
            var row = new byte[width * channels];
            z.ReadExactly(row);
            Unfilter(filter, row, previous, channels);
            rows[y] = row;
            previous = row;
        }
        return new PngPixels(width, height, channels, rows);
    }

    private static void Unfilter(int filter, byte[] row, byte[] up, int bpp)
    {
        for (var x = 0; x < row.Length; x++)
        {
            int a = x >= bpp ? row[x - bpp] : 0, b = up[x], c = x >= bpp ? up[x - bpp] : 0;
            // The sum wraps at 256, as PNG filters require. Going left to right matters: a must
            // already be restored.
            row[x] += filter switch
            {
                0 => 0,
                1 => (byte)a,
                2 => (byte)b,
                3 => (byte)((a + b) / 2),
                4 => (byte)Paeth(a, b, c),
                _ => throw new InvalidDataException($"filter {filter}"),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // These are the distances of a + b - c from a, b and c. With a = 10, b = 20, c = 10 they
        // are 10, 0 and 10, so b wins; ties go to a, then b.
        int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
