using System.Numerics;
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
        _texture = TextureWithMipmaps(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
    }

    private Texture2D _texture;

    /// <summary>A texture of <paramref name="image"/> with its mipmaps made on the processor and uploaded with it:
    /// a software rasteriser's own mipmap pass (glGenerateMipmap under Mesa's llvmpipe) takes 50 to 150 ms a texture,
    /// which the first frame waited for. The image is left as it was.</summary>
    public static Texture2D TextureWithMipmaps(Image image)
    {
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageMipmaps(ref copy);
        var texture = Raylib.LoadTextureFromImage(copy);
        Raylib.UnloadImage(copy);
        return texture;
    }

    public Texture2D Texture => _texture;

    /// <summary>rlgl's quad mode (RL_QUADS).</summary>
    private const int Quads = 0x0007;

    /// <summary>Starts a batch of soft quads (blob shadows, particles) that read depth but do not write it.</summary>
    public void BeginQuads()
    {
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(Quads);
    }

    /// <summary>Sends the batch of <paramref name="quads"/> quads as one draw.</summary>
    public void EndQuads(RenderStats stats, int quads)
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        if (quads > 0)
        {
            stats.Draw(quads * 4);
        }
    }

    /// <summary>One corner of a quad: its texture coordinate, then its place.</summary>
    public static void Corner(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);
}
