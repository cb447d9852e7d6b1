using System.Buffers.Binary;
using Raylib_cs;

namespace Shopkeeper.Desktop.Platform;

/// <summary>The window's icon, drawn here at start: a little shop front under a striped awning, with a gold coin.</summary>
internal static class WindowIcon
{
    public const int Side = 64;

    public static void Set()
    {
        var image = Make();
        try
        {
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The icon as an RGBA image of <see cref="Side"/> pixels a side; the caller unloads it.</summary>
    public static Image Make()
    {
        var image = Raylib.GenImageColor(Side, Side, new Color(0, 0, 0, 0));
        var wall = new Color(239, 227, 207, 255);
        var wood = new Color(138, 90, 53, 255);
        var red = new Color(192, 57, 43, 255);
        var white = new Color(250, 250, 250, 255);
        // The shop front and its door.
        Raylib.ImageDrawRectangle(ref image, 8, 24, 48, 34, wall);
        Raylib.ImageDrawRectangle(ref image, 8, 56, 48, 4, wood);
        Raylib.ImageDrawRectangle(ref image, 26, 38, 12, 18, wood);
        // The awning: red and white stripes with a scalloped edge.
        for (var i = 0; i < 6; i++)
        {
            var c = i % 2 == 0 ? red : white;
            Raylib.ImageDrawRectangle(ref image, 4 + i * 9, 12, 9, 12, c);
            Raylib.ImageDrawCircle(ref image, 8 + i * 9, 24, 4, c);
        }
        // A coin in the corner.
        Raylib.ImageDrawCircle(ref image, 50, 46, 10, new Color(200, 150, 20, 255));
        Raylib.ImageDrawCircle(ref image, 50, 46, 7, new Color(242, 194, 48, 255));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    /// <summary>Writes the icon as <paramref name="path"/>.ico (for the Windows program) and .icns (for the macOS
    /// application), each holding one PNG of the icon.</summary>
    public static unsafe void WriteFiles(string path)
    {
        var image = Make();
        byte[] png;
        try
        {
            int size;
            fixed (byte* ext = ".png\0"u8)
            {
                var data = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
                png = new ReadOnlySpan<byte>(data, size).ToArray();
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        // ICONDIR, one ICONDIRENTRY, the PNG.
        var ico = new byte[22 + png.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(4), 1);
        ico[6] = Side;
        ico[7] = Side;
        BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(10), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(12), 32);
        BinaryPrimitives.WriteInt32LittleEndian(ico.AsSpan(14), png.Length);
        BinaryPrimitives.WriteInt32LittleEndian(ico.AsSpan(18), 22);
        png.CopyTo(ico, 22);
        File.WriteAllBytes(path + ".ico", ico);
        // "icns", its length, then one "icp6" (a 64-pixel PNG) entry with its length.
        var icns = new byte[16 + png.Length];
        "icns"u8.CopyTo(icns);
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(4), icns.Length);
        "icp6"u8.CopyTo(icns.AsSpan(8));
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(12), 8 + png.Length);
        png.CopyTo(icns, 16);
        File.WriteAllBytes(path + ".icns", icns);
    }
}
