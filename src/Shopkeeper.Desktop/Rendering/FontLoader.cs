using Raylib_cs;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The UI font: the game's own bold face (<see cref="GameFont"/>), rasterised large and drawn smaller with
/// mipmaps so text stays crisp at every window size, and the same face with its rim baked in for outlined text
/// (<see cref="OutlinedFont"/>). Falls back to Raylib's built-in font, without the rimmed face, only when the file
/// beside the program is gone.</summary>
internal sealed class FontLoader : IDisposable
{
    /// <summary>Glyph size in the atlas; big enough that large counters are drawn downscaled, never blown up.</summary>
    public const int AtlasSize = 96;

    private readonly bool _owned;
    private Task<OutlinedFont.Atlas?>? _outlined;
    private OutlinedFont? _ready;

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
                _outlined = OutlinedFont.Start(bytes, AtlasSize, TextPainter.RimWidth);
                return;
            }
        }
        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>The face with its rim once it is made, else null (outlined text is then drawn nine times). It is
    /// made on a worker and finished on the first call after that worker is done: call from the window's thread.</summary>
    public OutlinedFont? Outlined
    {
        get
        {
            if (_outlined is { IsCompleted: true } making)
            {
                _outlined = null;
                _ready = making.IsCompletedSuccessfully ? OutlinedFont.Take(making.Result) : null;
            }
            return _ready;
        }
    }

    public void Dispose()
    {
        if (_outlined is { } making)
        {
            // Still being made: wait for it, so nothing of Raylib's is left half made, and free it.
            making.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
            if (making.IsCompletedSuccessfully)
            {
                making.Result?.Free();
            }
            _outlined = null;
        }
        _ready?.Dispose();
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
