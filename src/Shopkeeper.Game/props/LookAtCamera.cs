using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Props;

/// <summary>Keeps its object's forward axis along the line from the camera through it, so text on it reads.</summary>
public sealed class LookAtCamera : Component
{
    private SceneObject? _cameraTransform;

    protected override void Awake() => _cameraTransform = Scene.MainCamera?.SceneObject;

    protected override void LateUpdate()
    {
        _cameraTransform ??= Scene.MainCamera?.SceneObject;
        if (_cameraTransform == null)
        {
            return;
        }
        var p = SceneObject.Position;
        SceneObject.LookAt(p + (p - _cameraTransform.Position));
    }
}
