using System.Numerics;

namespace Shopkeeper.Engine.Audio;

/// <summary>Where a sound of the world sits for the listener: its pan from the side it lies on (relative to the
/// listener's right) and its gain from its distance: full up to <see cref="Near"/>, falling smoothly to nothing at
/// <see cref="Far"/>. Height is not counted: the camera looks down on a floor.</summary>
public readonly record struct SoundSpace(float Near, float Far, float PanWidth)
{
    public (float Gain, float Pan) Place(Vector3 listener, Vector3 right, Vector3 source)
    {
        var d = source - listener;
        d.Y = 0f;
        var distance = d.Length();
        var gain = distance <= Near ? 1f : distance >= Far ? 0f : Smooth(1f - (distance - Near) / (Far - Near));
        right.Y = 0f;
        var side = right.LengthSquared() > 1e-8f ? Vector3.Dot(d, Vector3.Normalize(right)) : 0f;
        var pan = PanWidth > 0f ? Math.Clamp(side / PanWidth, -1f, 1f) : 0f;
        return (gain, pan);
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
