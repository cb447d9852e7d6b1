using System.Numerics;
using Raylib_cs;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>Draws one frame of a scene: the lit meshes and their shadows, particles, world labels, then the screen UI.
/// It only reads the engine's objects.
/// <para>The engine is left-handed (+X right, +Y up, +Z forward) while Raylib is right-handed, so the projection is
/// mirrored left to right: the picture then matches <see cref="Engine.Rendering.Camera.WorldToScreen"/> exactly. The
/// mirror turns every triangle's winding over, so back faces are not culled in the 3D pass.</para></summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly FontLoader _font = new();
    private readonly LitShader _shader = new();
    private readonly SoftDot _dot = new();
    private readonly NoticeRenderer _notices = new();
    private readonly DrawList _list = new();
    private readonly MeshPass _meshes;
    private readonly ParticleRenderer _particles;
    private readonly WorldLabelRenderer _labels;
    private readonly UiRenderer _ui;
    // The 3D scene drawn at the render scale, kept while the size it needs stays the same.
    private RenderTexture2D _scaled;

    public SceneRenderer()
    {
        var text = new TextPainter(_font.Font, () => _font.Outlined);
        _meshes = new MeshPass(_shader, _dot, Stats);
        _particles = new ParticleRenderer(_dot, Stats);
        _labels = new WorldLabelRenderer(text);
        _ui = new UiRenderer(text);
    }

    /// <summary>Draw calls and vertices of the 3D passes, frame by frame.</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>The share (0.5 to 1) of the window's width and height the 3D scene is drawn at before it is scaled
    /// up to the window; world labels and the interface are always drawn at the window's own resolution.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Draws the frame; with <paramref name="capturePath"/> also saves it as a PNG there. Null when drawn
    /// (and saved), else why that save failed.</summary>
    public string? Draw(Scene scene, string? capturePath)
    {
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _list.Collect(scene);
        Stats.BeginFrame();
        var sky = RayColors.From(_list.Light?.Sky ?? new Engine.Rendering.Color(0.55f, 0.75f, 0.95f));
        var camera = scene.MainCamera;
        var scaled = camera != null && RenderScale < 0.999f && TargetFor(screen);
        if (scaled)
        {
            Raylib.BeginTextureMode(_scaled);
            Raylib.ClearBackground(sky);
            Draw3D(camera!, camera!.GetFrustum(screen));
            Raylib.EndTextureMode();
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(sky);
        if (scaled)
        {
            // Render textures are stored bottom up: the source rectangle's negative height turns it over. Copied
            // without blending: translucent things (shadows) left the texture's alpha below 1, which is no hole.
            var t = _scaled.Texture;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, screen.X, screen.Y), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else if (camera != null)
        {
            Draw3D(camera, camera.GetFrustum(screen));
        }
        _ui.Measure(_list.Ui, screen);
        if (camera != null)
        {
            _labels.Layout.TakePanels(_list.Ui, _ui.Fit, screen);
            _labels.Layout.TakeShields(_list.LabelShields, camera, screen);
            _labels.Draw(_list.WorldLabels, camera, screen);
        }
        _ui.Draw(_list.Ui, screen);
        MomentRenderer.Draw(scene, _font.Font, screen);
        _notices.Draw(scene, _font.Font, screen);
        var problem = capturePath == null ? null : ScreenCapture.Save(capturePath);
        Raylib.EndDrawing();
        Stats.EndFrame();
        return problem;
    }

    // The texture for this frame's scaled 3D pass, made anew when the window's size or the scale changed; false when
    // it cannot be made (the frame is then drawn at full scale).
    private bool TargetFor(Vector2 screen)
    {
        var w = Math.Max(1, (int)MathF.Round(screen.X * RenderScale));
        var h = Math.Max(1, (int)MathF.Round(screen.Y * RenderScale));
        if (_scaled.Id != 0 && _scaled.Texture.Width == w && _scaled.Texture.Height == h)
        {
            return true;
        }
        ReleaseTarget();
        _scaled = Raylib.LoadRenderTexture(w, h);
        if (_scaled.Id == 0)
        {
            return false;
        }
        Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
        return true;
    }

    private void ReleaseTarget()
    {
        if (_scaled.Id != 0)
        {
            Raylib.UnloadRenderTexture(_scaled);
            _scaled = default;
        }
    }

    private void Draw3D(Engine.Rendering.Camera camera, in ViewFrustum frustum)
    {
        BeginMode3D(camera);
        SetLight();
        _meshes.Draw(_list, frustum);
        _particles.Draw(_list.Particles, camera.SceneObject);
        EndMode3D();
    }

    /// <summary>Raylib's 3D mode through the engine's camera, mirrored to the engine's handedness, faces not culled.</summary>
    public static void BeginMode3D(Engine.Rendering.Camera camera)
    {
        var eye = camera.SceneObject;
        var view = new Camera3D(eye.Position, eye.Position + eye.Forward, eye.Up, camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(view);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling();
    }

    public static void EndMode3D()
    {
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetLight()
    {
        var light = _list.Light;
        if (light == null)
        {
            // No sun in the scene: light from above and a little behind the viewer.
            _shader.SetLight(new Vector3(0.3f, -1f, 0.4f), new Vector3(0.8f), new Vector3(0.5f));
            return;
        }
        var c = light.Color;
        var a = light.Ambient;
        _shader.SetLight(light.SceneObject.Forward, new Vector3(c.R, c.G, c.B) * light.Intensity, new Vector3(a.R, a.G, a.B));
    }

    public void Dispose()
    {
        ReleaseTarget();
        _meshes.Dispose();
        _dot.Dispose();
        _shader.Dispose();
        _font.Dispose();
    }
}
