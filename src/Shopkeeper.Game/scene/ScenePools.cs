using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The box pool as the carrying code uses it, in one place.</summary>
public static class ScenePools
{
    /// <summary>One inactive box from the box pool; null before the pools are handed out.</summary>
    public static SceneObject? TakeBox(this IScene scene) => scene.GetBoxPool()?.GetFromPool();

    /// <summary>Gives <paramref name="box"/> back to the box pool; before the pools are handed out it is only
    /// detached and hidden.</summary>
    public static void ReturnBox(this IScene scene, SceneObject box)
    {
        if (scene.GetBoxPool() is { } pool)
        {
            pool.SetToPool(box);
            return;
        }
        box.SetParent(null);
        box.SetActive(false);
    }
}
