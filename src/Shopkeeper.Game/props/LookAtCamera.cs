using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Player;

namespace Shopkeeper.Game.Props;

/// <summary>Keeps its object's forward axis along the line from the camera through it, so text on it reads.</summary>
public sealed class LookAtCamera : Component
{
    private SceneObject? _cameraTransform;
    private CameraFacing _facing;

    protected override void Awake() => _cameraTransform = Scene.MainCamera?.SceneObject;

    protected override void LateUpdate()
    {
        _cameraTransform ??= Scene.MainCamera?.SceneObject;
        if (_cameraTransform == null)
        {
            return;
        }
        if (_facing.Still(SceneObject, _cameraTransform))
        {
            return;
        }
        var p = SceneObject.Position;
        SceneObject.LookAt(p + (p - _cameraTransform.Position));
        _facing.Turned(SceneObject, _cameraTransform);
    }
}
