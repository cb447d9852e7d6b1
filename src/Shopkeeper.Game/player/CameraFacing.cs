using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Player;

/// <summary>What an object was last turned to face the camera for: its own and the camera's transform versions.
/// While neither moved on, the turn worked out from them is the one it has, so it need not be worked out again.
/// A plain value in a component's field (a struct, which the scene dump leaves out).</summary>
public struct CameraFacing
{
    private SceneObject? _turned;
    private SceneObject? _camera;
    private int _version;
    private int _cameraVersion;

    /// <summary>Whether <paramref name="o"/> and <paramref name="camera"/> stand as they did when it was last turned.</summary>
    public readonly bool Still(SceneObject o, SceneObject camera) =>
        ReferenceEquals(_turned, o) && ReferenceEquals(_camera, camera) && _version == o.TransformVersion &&
        _cameraVersion == camera.TransformVersion;

    /// <summary>Notes that <paramref name="o"/> was just turned for <paramref name="camera"/> as they stand.</summary>
    public void Turned(SceneObject o, SceneObject camera) =>
        (_turned, _camera, _version, _cameraVersion) = (o, camera, o.TransformVersion, camera.TransformVersion);

    /// <summary>Whatever was noted no longer holds: the next turn is worked out.</summary>
    public void Forget() => _turned = null;
}
