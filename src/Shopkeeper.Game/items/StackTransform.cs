using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Items;

/// <summary>Makes the stack holder trail this object a little, so the pile sways as the character walks. The factor
/// is applied once per frame, not scaled by frame time.</summary>
public sealed class StackTransform : Component
{
    [SceneField] private SceneObject _itemList = null!;
    [SceneField] private float _moveDeviationSmooth;

    protected override void LateUpdate()
    {
        var holder = _itemList.Position;
        _itemList.Position = holder + (Position - holder) * Math.Clamp(_moveDeviationSmooth, 0f, 1f);
        _itemList.Rotation = SceneObject.Rotation;
    }
}
