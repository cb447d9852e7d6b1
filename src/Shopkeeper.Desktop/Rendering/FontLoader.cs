using System.Diagnostics;
using Raylib_cs;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The UI font: the machine's own bold sans-serif, found through fontconfig, rasterised large and drawn
/// smaller with mipmaps so text stays crisp at every window size. Falls back to Raylib's built-in font.</summary>
internal sealed class FontLoader : IDisposable
{
    /// <summary>Glyph size in the atlas; big enough that large counters are drawn downscaled, never blown up.</summary>
    public const int AtlasSize = 96;

    /// <summary>Printable ASCII and the few other characters the game's texts use (the arrow of "Carry 3 → 4").</summary>
    internal static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), '→', '×', '…', '·'];

    private readonly bool _owned;

    public FontLoader()
    {
        var path = FindSystemFont();
        if (path != null)
        {
            var font = Raylib.LoadFontEx(path, AtlasSize, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                _owned = true;
                return;
            }
        }
        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>The file fontconfig picks for a bold sans-serif, or null when fontconfig is missing.</summary>
    private static string? FindSystemFont()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans-serif:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }
            var file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            return process.ExitCode == 0 && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
