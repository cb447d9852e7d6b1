using System.Numerics;
using Raylib_cs;
using Shopkeeper.Engine;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>Particles as soft camera-facing quads, drawn after the solid scene without writing depth, so they never
/// hide one another.</summary>
internal sealed class ParticleRenderer
{
    /// <summary>rlgl's quad mode (RL_QUADS).</summary>
    private const int Quads = 0x0007;

    private readonly SoftDot _dot;

    public ParticleRenderer(SoftDot dot) => _dot = dot;

    public void Draw(List<ParticleSystem> systems, SceneObject camera)
    {
        if (systems.Count == 0)
        {
            return;
        }
        var right = camera.Right;
        var up = camera.Up;
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_dot.Texture.Id);
        Rlgl.Begin(Quads);
        for (var s = 0; s < systems.Count; s++)
        {
            var particles = systems[s].Particles;
            for (var i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                var c = RayColors.From(p.Color);
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(p.Position - r - u, 0f, 1f);
                Vertex(p.Position + r - u, 1f, 1f);
                Vertex(p.Position + r + u, 1f, 0f);
                Vertex(p.Position - r + u, 0f, 0f);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 v, float u, float t)
    {
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
