using Raylib_cs;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The UI font again with its dark rim baked in (<see cref="RimBake"/>), so outlined text is one draw instead
/// of nine: the same glyphs at the same places, with room round each glyph in the atlas for its rim. Its texels keep
/// the glyph's coverage in alpha and the copies of the rim over them in grey; the shader lays them over the picture
/// as the nine draws would, the rim black and <c>share</c> times the text's opacity for each copy.</summary>
internal sealed unsafe class OutlinedFont : IDisposable
{
    /// <summary>Room round each glyph in the atlas, in texels: the rim's reach, a texel for its soft edge, and some to
    /// spare so smaller mipmap levels do not mix a glyph's rim into its neighbour's.</summary>
    public const int Padding = 12;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float rimShare;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 tint = fragColor * colDiffuse;
            float fill = texel.a * tint.a;
            // texel.r copies of the rim, out of eight, each rimShare * tint.a opaque, under the glyph.
            float rim = 1.0 - pow(1.0 - rimShare * tint.a, texel.r * 8.0);
            float alpha = fill + (1.0 - fill) * rim;
            finalColor = vec4(tint.rgb * (fill / max(alpha, 1e-4)), alpha);
        }
        """;

    private readonly Shader _shader;
    private readonly int _rimShare;

    private OutlinedFont(Font font, Shader shader)
    {
        Font = font;
        _shader = shader;
        _rimShare = Raylib.GetShaderLocation(shader, "rimShare");
    }

    public Font Font { get; }

    /// <summary>Starts making the face from <paramref name="ttf"/> at <paramref name="atlasSize"/>, with a rim of
    /// <paramref name="rimWidth"/> times the text's size, on a worker: the glyphs and their rims take longer than a
    /// frame, and the first frame waits for none of it. <see cref="Take"/> makes it ready on the window's thread.</summary>
    public static Task<Atlas?> Start(byte[] ttf, int atlasSize, float rimWidth) =>
        Task.Run(() => Atlas.Make(ttf, atlasSize, rimWidth));

    /// <summary>The face from a finished <see cref="Start"/>, its texture and shader made (the window's thread only);
    /// null when it could not be made.</summary>
    public static OutlinedFont? Take(Atlas? atlas)
    {
        if (atlas == null)
        {
            return null;
        }
        var font = atlas.Upload();
        var shader = Raylib.LoadShaderFromMemory(null, Fragment);
        if (font.Texture.Id == 0 || !Raylib.IsShaderValid(shader))
        {
            Raylib.UnloadShader(shader);
            Raylib.UnloadFont(font);
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new OutlinedFont(font, shader);
    }

    /// <summary>The glyphs and the atlas image with its rims and mipmaps, in memory of Raylib's own until uploaded or
    /// freed.</summary>
    internal sealed class Atlas
    {
        private readonly int _size;
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Image _image;

        private Atlas(int size, GlyphInfo* glyphs, Rectangle* recs, Image image)
        {
            _size = size;
            _glyphs = glyphs;
            _recs = recs;
            _image = image;
        }

        /// <summary>Raylib's font reading and atlas packing only: no window needed.</summary>
        public static Atlas? Make(byte[] ttf, int atlasSize, float rimWidth)
        {
            var codepoints = GameFont.Codepoints;
            GlyphInfo* glyphs;
            fixed (byte* data = ttf)
            fixed (int* cps = codepoints)
            {
                glyphs = Raylib.LoadFontData(data, ttf.Length, atlasSize, cps, codepoints.Length, FontType.Default);
            }
            if (glyphs == null)
            {
                return null;
            }
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, atlasSize, Padding, 0);
            var atlas = new Atlas(atlasSize, glyphs, recs, image);
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayAlpha)
            {
                atlas.Free();
                return null;
            }
            Bake(image, atlasSize * rimWidth);
            // Mipmaps made here too: the software rasteriser's own pass would stall a frame on the window's thread.
            Raylib.ImageMipmaps(ref atlas._image);
            return atlas;
        }

        /// <summary>The font with its texture made from the image, which is then freed; the font owns the glyphs.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = _size,
                GlyphCount = GameFont.Codepoints.Length,
                GlyphPadding = Padding,
                Texture = Raylib.LoadTextureFromImage(_image),
                Recs = _recs,
                Glyphs = _glyphs,
            };
            Raylib.UnloadImage(_image);
            _image = default;
            _glyphs = null;
            _recs = null;
            return font;
        }

        /// <summary>Frees what was not uploaded.</summary>
        public void Free()
        {
            Raylib.UnloadImage(_image);
            _image = default;
            if (_glyphs != null)
            {
                Raylib.UnloadFontData(_glyphs, GameFont.Codepoints.Length);
                _glyphs = null;
            }
            Raylib.MemFree(_recs);
            _recs = null;
        }

        /// <summary>Writes the rim's copies into the grey of the image's grey-and-alpha texels.</summary>
        private static void Bake(Image image, float offset)
        {
            var texels = new Span<byte>(image.Data, image.Width * image.Height * 2);
            var coverage = new byte[image.Width * image.Height];
            for (var i = 0; i < coverage.Length; i++)
            {
                coverage[i] = texels[i * 2 + 1];
            }
            var copies = RimBake.Copies(coverage, image.Width, image.Height, offset);
            for (var i = 0; i < copies.Length; i++)
            {
                texels[i * 2] = copies[i];
            }
        }
    }

    /// <summary>Text drawn until <see cref="End"/> gets a rim of <paramref name="share"/> times its opacity per copy.</summary>
    public void Begin(float share)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _rimShare, share, ShaderUniformDataType.Float);
    }

    /// <summary>Draws what was sent since <see cref="Begin"/> and goes back to the plain shader.</summary>
    public void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
        Raylib.UnloadFont(Font);
    }
}
