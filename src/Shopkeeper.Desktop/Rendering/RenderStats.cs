using System.Globalization;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>What the 3D passes sent to the GPU: draw calls and vertices, per frame and summed over a run.</summary>
internal sealed class RenderStats
{
    public long Frames { get; private set; }
    public long TotalDrawCalls { get; private set; }
    public long TotalVertices { get; private set; }
    public int FrameDrawCalls { get; private set; }
    public int FrameVertices { get; private set; }

    public void BeginFrame()
    {
        FrameDrawCalls = 0;
        FrameVertices = 0;
    }

    public void Draw(int vertices)
    {
        FrameDrawCalls++;
        FrameVertices += vertices;
    }

    public void EndFrame()
    {
        Frames++;
        TotalDrawCalls += FrameDrawCalls;
        TotalVertices += FrameVertices;
    }

    /// <summary>The line printed at exit: averages per frame over the run.</summary>
    public string Summary()
    {
        var frames = Math.Max(Frames, 1);
        return string.Create(CultureInfo.InvariantCulture,
            $"render stats: {Frames} frames, {TotalVertices / (double)frames:F0} vertices and {TotalDrawCalls / (double)frames:F1} draw calls per frame (average)");
    }
}
