using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Tweens;

namespace Shopkeeper.Game.Tutorials;

/// <summary>An arrow over a goal that the level's tutorial calls pop in and out.</summary>
public sealed class TutorialArrow : Component
{
    public void Show()
    {
        Scene.Tweens.Kill(SceneObject);
        Scene.Tweens.Scale(SceneObject, Vector3.One, 0.3f, Ease.OutBack);
    }

    public void Hide()
    {
        Scene.Tweens.Kill(SceneObject);
        Scene.Tweens.Scale(SceneObject, Vector3.Zero, 0.2f, Ease.InBack);
    }
}
