using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Props;

/// <summary>Keeps its object's forward axis along the line from the camera through it, so text on it reads.</summary>
public sealed class LookAtCamera : Component
{
    private SceneObject? _cameraTransform;
    // The transforms it was last turned for (kept out of the scene dump): while neither it nor the camera moved on,
    // it still faces the right way.
    private Turned _turned;

    protected override void Awake() => _cameraTransform = Scene.MainCamera?.SceneObject;

    protected override void LateUpdate()
    {
        _cameraTransform ??= Scene.MainCamera?.SceneObject;
        if (_cameraTransform == null)
        {
            return;
        }
        if (_turned.Made && _turned.Camera == _cameraTransform && _turned.CameraVersion == _cameraTransform.TransformVersion &&
            _turned.Version == SceneObject.TransformVersion)
        {
            return;
        }
        var p = SceneObject.Position;
        SceneObject.LookAt(p + (p - _cameraTransform.Position));
        // Read back, so that its next move shows in its version.
        _ = SceneObject.WorldMatrix;
        _turned = new Turned { Camera = _cameraTransform, CameraVersion = _cameraTransform.TransformVersion, Version = SceneObject.TransformVersion, Made = true };
    }

    private struct Turned
    {
        public SceneObject Camera;
        public int CameraVersion;
        public int Version;
        public bool Made;
    }
}
