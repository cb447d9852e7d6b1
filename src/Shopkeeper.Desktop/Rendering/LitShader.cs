using System.Numerics;
using Raylib_cs;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The lit look of every mesh: Lambert light from the scene's sun, a hemispheric ambient (brighter from the
/// sky, darker from the ground) rolled off softly above a knee instead of clipping, an unlit switch for glowing things
/// and a tile pattern for floors. Three programs share it:
/// <list type="bullet">
/// <item><see cref="Instanced"/> draws many copies of one primitive, each with its own transform and colour;</item>
/// <item><see cref="Plain"/> draws merged static geometry, colours per vertex;</item>
/// <item><see cref="Tiled"/> and <see cref="TiledRound"/> draw floors with their tiles.</item>
/// </list>
/// Light is worked out per vertex: on the flat faces that fill most of the screen it is the same at every pixel, so
/// pixels only pass a colour on, or on floors pick one of four. The uniform names Raylib fills itself (mvp, matNormal, colDiffuse) are
/// Raylib's defaults.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>Light shared by every program: the sun, the sky-weighted ambient and the soft top.</summary>
    private const string Lighting = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;

        vec3 lightAt(vec3 n)
        {
            // Ambient from 0.55 (facing the ground) to 1.1 (facing the sky).
            return ambient * (0.825 + 0.275 * n.y) + lightColor * max(dot(n, -lightDir), 0.0);
        }

        // Sun plus ambient can pass 1 on surfaces facing the sun; roll the top off softly instead of clipping, so a
        // bright floor keeps its colour and its tiles.
        vec3 softClip(vec3 c)
        {
            const float knee = 0.8;
            vec3 over = max(c - knee, 0.0);
            return min(c, vec3(knee)) + (1.0 - knee) * (1.0 - exp(-over / (1.0 - knee)));
        }
        """;

    /// <summary>Per instance, the transform's bottom row (always 0, 0, 0, 1 for a placement) carries the colour:
    /// red, green, blue, and alpha plus 2 when unlit. The normal matrix is the cofactor matrix, the inverse transpose
    /// up to a factor, which the normalisation takes out (its sign is put back for mirrored copies).</summary>
    private const string InstancedVertex = """
        #version 330 core
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        LIGHTING
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            mat3 a = mat3(m);
            mat3 cofactor = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1]));
            float side = dot(a[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            vec3 n = normalize(cofactor * vertexNormal) * side;
            float unlit = step(1.5, tint.a);
            vec3 lit = softClip(tint.rgb * lightAt(n));
            fragColor = vec4(mix(lit, tint.rgb, unlit), tint.a - 2.0 * unlit);
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    private const string PlainVertex = """
        #version 330 core
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform float unlit;
        out vec4 fragColor;
        LIGHTING
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec4 base = vertexColor * colDiffuse;
            fragColor = vec4(unlit > 0.5 ? base.rgb : softClip(base.rgb * lightAt(n)), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PassFragment = """
        #version 330 core
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Floors: the four colours a tile's pixel can take (plain or checker tile, each with or without grout)
    /// are lit and rolled off per vertex, since a floor's light is the same all across it; the pixel only picks
    /// between them. Side faces get one colour four times: they carry no tiles. On a shape of flat faces (FACE is
    /// "flat") every corner of a face has the same four, so they are taken from one corner instead of blended
    /// across the face: the same picture, and the blending of those thirteen values at every pixel was a twelfth
    /// of the whole frame's work in the software rasterizer. A round shape (FACE empty) blends them.</summary>
    private const string TiledVertex = """
        #version 330 core
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec2 tiles;
        uniform vec4 tileColor;
        uniform float unlit;
        FACE out vec3 fragPlain;
        FACE out vec3 fragChecker;
        FACE out vec3 fragPlainGrout;
        FACE out vec3 fragCheckerGrout;
        out vec2 fragTile;
        FACE out float fragAlpha;
        LIGHTING

        vec3 shade(vec3 c, vec3 light)
        {
            return unlit > 0.5 ? c : softClip(c * light);
        }

        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec4 base = vertexColor * colDiffuse;
            vec3 light = lightAt(n);
            // Every other tile a shade darker; grout lines darker still.
            vec3 checker = n.y < 0.5 ? base.rgb : mix(base.rgb, tileColor.rgb, tileColor.a * 0.5);
            float grout = n.y < 0.5 ? 0.0 : clamp(tileColor.a * 3.0, 0.0, 0.6);
            fragPlain = shade(base.rgb, light);
            fragChecker = shade(checker, light);
            fragPlainGrout = shade(mix(base.rgb, tileColor.rgb, grout), light);
            fragCheckerGrout = shade(mix(checker, tileColor.rgb, grout), light);
            fragTile = vertexTexCoord * tiles;
            fragAlpha = base.a;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Floor tiles: which tile of the checker the pixel is on, and how far into a grout line, smoothed over
    /// one pixel.</summary>
    private const string TiledFragment = """
        #version 330 core
        FACE in vec3 fragPlain;
        FACE in vec3 fragChecker;
        FACE in vec3 fragPlainGrout;
        FACE in vec3 fragCheckerGrout;
        in vec2 fragTile;
        FACE in float fragAlpha;
        uniform vec2 tileSize;
        out vec4 finalColor;

        void main()
        {
            vec2 t = fragTile;
            vec2 cell = floor(t);
            float checker = mod(cell.x + cell.y, 2.0);
            vec2 toLine = (0.5 - abs(fract(t) - 0.5)) * tileSize;
            vec2 pixel = max(fwidth(t) * tileSize, vec2(1e-4));
            vec2 line = 1.0 - smoothstep(vec2(0.015), vec2(0.015) + pixel, toLine);
            float grout = max(line.x, line.y);
            vec3 tile = mix(fragPlain, fragChecker, checker);
            vec3 edge = mix(fragPlainGrout, fragCheckerGrout, checker);
            finalColor = vec4(mix(tile, edge, grout), fragAlpha);
        }
        """;

    public LitShader()
    {
        Instanced = new LitProgram(Source(InstancedVertex), PassFragment);
        Instanced.BindInstanceTransform();
        Plain = new LitProgram(Source(PlainVertex), PassFragment);
        Tiled = TiledProgram("flat");
        TiledRound = TiledProgram("");
    }

    public LitProgram Instanced { get; }
    public LitProgram Plain { get; }
    /// <summary>Tiled shapes of flat faces (boxes, planes).</summary>
    public LitProgram Tiled { get; }
    /// <summary>Tiled shapes with round sides.</summary>
    public LitProgram TiledRound { get; }

    public bool IsValid => Instanced.IsValid && Plain.IsValid && Tiled.IsValid && TiledRound.IsValid;

    private static string Source(string code) => code.Replace("LIGHTING", Lighting, StringComparison.Ordinal);

    private static LitProgram TiledProgram(string face) =>
        new(Source(TiledVertex).Replace("FACE", face, StringComparison.Ordinal), TiledFragment.Replace("FACE", face, StringComparison.Ordinal));

    /// <summary>Once a frame: the sun's direction of travel, its colour times intensity, and the ambient colour.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Instanced.SetLight(direction, color, ambient);
        Plain.SetLight(direction, color, ambient);
        Tiled.SetLight(direction, color, ambient);
        TiledRound.SetLight(direction, color, ambient);
    }

    public void Dispose()
    {
        Instanced.Dispose();
        Plain.Dispose();
        Tiled.Dispose();
        TiledRound.Dispose();
    }
}

/// <summary>One compiled program of the lit look and the places of its own uniforms (-1 where it has none).</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _unlit;
    private readonly int _tiles;
    private readonly int _tileSize;
    private readonly int _tileColor;

    public LitProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _tiles = Raylib.GetShaderLocation(Shader, "tiles");
        _tileSize = Raylib.GetShaderLocation(Shader, "tileSize");
        _tileColor = Raylib.GetShaderLocation(Shader, "tileColor");
    }

    public Shader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>Instanced draws send each copy's transform to the model-matrix slot as a vertex attribute.</summary>
    public void BindInstanceTransform()
    {
        if (IsValid)
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
    }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, _lightDir, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Unlit or not, and the floor tiles: the multiple of the tile coordinate, tile size in world units and
    /// colour.</summary>
    public void SetSurface(bool unlit, Vector2 tiles, Vector2 tileSize, Vector4 tileColor)
    {
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        if (_tiles >= 0)
        {
            Raylib.SetShaderValue(Shader, _tiles, tiles, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, _tileSize, tileSize, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, _tileColor, tileColor, ShaderUniformDataType.Vec4);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
