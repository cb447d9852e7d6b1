using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Services;

/// <summary>The scene services: delayed calls, spawning through the container, and the two object pools. Bound at
/// scene start with its pools, so a scene without them never starts.</summary>
public interface IScene
{
    /// <summary>Calls <paramref name="whenFinish"/> once after <paramref name="seconds"/> of scaled game time; cannot be cancelled.</summary>
    void WaitTime(float seconds, Action? whenFinish);

    /// <summary>A new object from <paramref name="instance"/>, its components injected before they run.</summary>
    SceneObject SpawnItem(SceneObject instance);

    ItemPool GetMoneyPool();

    ItemPool GetBoxPool();
}
