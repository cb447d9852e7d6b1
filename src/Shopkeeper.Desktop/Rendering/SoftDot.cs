using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>A white disc fading to clear at its rim, made in code: tinted black it is a blob shadow, tinted in colour
/// a soft particle.</summary>
internal sealed class SoftDot : IDisposable
{
    private const int Size = 64;

    public SoftDot()
    {
        var image = Raylib.GenImageGradientRadial(Size, Size, 0.1f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref _texture);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
    }

    private Texture2D _texture;

    public Texture2D Texture => _texture;

    public void Dispose() => Raylib.UnloadTexture(_texture);
}
