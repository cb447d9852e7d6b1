using System.Numerics;
using Raylib_cs;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The lit look of every mesh: Lambert light from the scene's sun, a hemispheric ambient (brighter from the
/// sky, darker from the ground), an unlit switch for glowing things and a tile pattern for floors. The uniform
/// names Raylib fills itself (mvp, matModel, matNormal, colDiffuse) are Raylib's defaults.</summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330 core
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragLocal;
        void main()
        {
            fragLocal = vertexPosition;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330 core
        in vec3 fragNormal;
        in vec3 fragLocal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        uniform vec2 tiles;
        uniform vec2 tileSize;
        uniform vec4 tileColor;
        out vec4 finalColor;

        // Floor tiles: every other tile a shade darker, and thin grout lines between them, smoothed over one pixel.
        vec3 tilePattern(vec3 base, vec3 n)
        {
            if (tiles.x <= 0.0 || n.y < 0.5) return base;
            vec2 t = (fragLocal.xz + 0.5) * tiles;
            vec2 cell = floor(t);
            float checker = mod(cell.x + cell.y, 2.0);
            vec2 toLine = (0.5 - abs(fract(t) - 0.5)) * tileSize;
            vec2 pixel = max(fwidth(t) * tileSize, vec2(1e-4));
            vec2 line = 1.0 - smoothstep(vec2(0.015), vec2(0.015) + pixel, toLine);
            float grout = max(line.x, line.y);
            base = mix(base, tileColor.rgb, tileColor.a * 0.5 * checker);
            return mix(base, tileColor.rgb, clamp(tileColor.a * 3.0, 0.0, 0.6) * grout);
        }

        // Sun plus ambient can pass 1 on surfaces facing the sun; roll the top off softly instead of clipping, so a
        // bright floor keeps its colour and its tiles.
        vec3 softClip(vec3 c)
        {
            const float knee = 0.8;
            vec3 over = max(c - knee, 0.0);
            return min(c, vec3(knee)) + (1.0 - knee) * (1.0 - exp(-over / (1.0 - knee)));
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 base = tilePattern(colDiffuse.rgb, n);
            if (unlit > 0.5)
            {
                finalColor = vec4(base, colDiffuse.a);
                return;
            }
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 amb = ambient * mix(0.55, 1.1, sky);
            finalColor = vec4(softClip(base * (amb + lightColor * diffuse)), colDiffuse.a);
        }
        """;

    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _unlit;
    private readonly int _tiles;
    private readonly int _tileSize;
    private readonly int _tileColor;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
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

    /// <summary>Once a frame: the sun's direction of travel, its colour times intensity, and the ambient colour.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, _lightDir, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Per mesh: unlit or not, and the floor tiles (count along x and z, tile size in world units, colour).</summary>
    public void SetSurface(bool unlit, Vector2 tiles, Vector2 tileSize, Vector4 tileColor)
    {
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _tiles, tiles, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _tileSize, tileSize, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _tileColor, tileColor, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
