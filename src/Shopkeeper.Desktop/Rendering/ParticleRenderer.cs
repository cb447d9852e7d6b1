/*
 * Turns the particles of the given systems into one run of textured quads between the soft dot's
 * begin and end calls, which also receive the quad count for the statistics. The camera's right
 * and up axes are read once, so the quads all lie parallel to its view plane.
 */
using System.Numerics;
using Raylib_cs;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>Particles as soft camera-facing quads, drawn after the solid scene without writing depth, so they never
/// hide one another.</summary>
internal sealed class ParticleRenderer
{
    private readonly SoftDot _dot;
    private readonly RenderStats _stats;

    public ParticleRenderer(SoftDot dot, RenderStats stats)
    {
        _dot = dot;
        _stats = stats;
    }

    public void Draw(List<ParticleSystem> systems, SceneObject camera)
    {
        if (systems.Count == 0)
        {
            return;
        }
        var right = camera.Right;
        var up = camera.Up;
        _dot.BeginQuads();
        var quads = 0;
        for (var s = 0; s < systems.Count; s++)
        {
            var particles = systems[s].Particles;
            quads += particles.Count;
            for (var i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                var c = RayColors.From(p.Color);
                // Half the size to each side of the centre: a size of 2 reaches 1 each way, giving
                // edges 2 long.
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                // Rlgl keeps the current colour for the vertices that follow, so it is set before
                // the four corners.
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                SoftDot.Corner(p.Position - r - u, 0f, 1f);
                SoftDot.Corner(p.Position + r - u, 1f, 1f);
                SoftDot.Corner(p.Position + r + u, 1f, 0f);
                SoftDot.Corner(p.Position - r + u, 0f, 0f);
            }
        }
        _dot.EndQuads(_stats, quads);
    }
}
