using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Services;

/// <summary>The box pool as the carrying code uses it, in one place.</summary>
public static class ScenePools
{
    /// <summary>One inactive box from the box pool.</summary>
    public static SceneObject TakeBox(this IScene scene) => scene.GetBoxPool().GetFromPool();

    /// <summary>Gives <paramref name="box"/> back to the box pool.</summary>
    public static void ReturnBox(this IScene scene, SceneObject box) => scene.GetBoxPool().SetToPool(box);
}
