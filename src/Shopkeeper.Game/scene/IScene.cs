using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The scene services: delayed calls, spawning through the container, and the two object pools.</summary>
public interface IScene
{
    void Init(MonoScene monoScene, ItemPool moneyPool, ItemPool boxPool);

    /// <summary>Calls <paramref name="whenFinish"/> once after <paramref name="seconds"/> of scaled game time; cannot be cancelled.</summary>
    void WaitTime(float seconds, Action? whenFinish);

    /// <summary>A new object from <paramref name="instance"/>, its components injected before they run; none (and a
    /// log line) before <see cref="Init"/>.</summary>
    SceneObject? SpawnItem(SceneObject instance);

    ItemPool? GetMoneyPool();

    ItemPool? GetBoxPool();
}
