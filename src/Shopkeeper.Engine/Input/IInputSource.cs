using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Input;

/// <summary>Where a scene's input comes from: the window, a replayed script, a test. The scene calls
/// <see cref="Sample"/> once a frame, as the frame's first step, after its clock has advanced, so a source sees the
/// time the frame reaches. A source writes <see cref="Scene.Input"/>; it never clears it: the one-frame part (keys
/// pressed, clicks) is forgotten by the scene at the end of the frame.</summary>
public interface IInputSource
{
    void Sample(Scene scene);
}
