using Raylib_cs;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The UI font: the game's own bold face (<see cref="GameFont"/>), rasterised large and drawn smaller with
/// mipmaps so text stays crisp at every window size. Falls back to Raylib's built-in font only when the file beside
/// the program is gone.</summary>
internal sealed class FontLoader : IDisposable
{
    /// <summary>Glyph size in the atlas; big enough that large counters are drawn downscaled, never blown up.</summary>
    public const int AtlasSize = 96;

    private readonly bool _owned;

    public FontLoader()
    {
        if (File.Exists(GameFont.Bold))
        {
            // From memory, not by path: Raylib opens a path with the C library, which on Windows takes it in the
            // system's code page and so misses a folder named outside it.
            var bytes = File.ReadAllBytes(GameFont.Bold);
            var font = Raylib.LoadFontFromMemory(".ttf", bytes, AtlasSize, GameFont.Codepoints, GameFont.Codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
            {
                // The atlas again with its mipmaps made on the processor (see SoftDot.TextureWithMipmaps).
                var atlas = Raylib.LoadImageFromTexture(font.Texture);
                var mipmapped = SoftDot.TextureWithMipmaps(atlas);
                Raylib.UnloadImage(atlas);
                if (mipmapped.Id != 0)
                {
                    Raylib.UnloadTexture(font.Texture);
                    font.Texture = mipmapped;
                }
                else
                {
                    Raylib.GenTextureMipmaps(ref font.Texture);
                }
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                _owned = true;
                return;
            }
        }
        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
