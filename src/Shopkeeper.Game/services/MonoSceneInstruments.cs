using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Services;

/// <summary>The one implementation of <see cref="IScene"/>: its waits run as delayed calls of the component that
/// binds it and end with it.</summary>
public sealed class MonoSceneInstruments(Component owner, ItemPool moneyPool, ItemPool boxPool) : IScene
{
    public void WaitTime(float seconds, Action? whenFinish)
    {
        if (whenFinish == null)
        {
            return;
        }
        // A plain delayed call owned by the scene's root object: it ends with the scene, and unlike a routine it costs one
        // small entry, which matters when every visitor's step waits this way.
        owner.Scene.Timers.After(seconds, whenFinish, owner);
    }

    public SceneObject SpawnItem(SceneObject instance) => owner.Scene.Instantiate(instance, null, inject: true);

    public ItemPool GetMoneyPool() => moneyPool;

    public ItemPool GetBoxPool() => boxPool;
}
