using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>One task of a character. A task ends only when the state calls its finish callback; the runner never
/// calls <see cref="Exit"/>.</summary>
public interface IVisitorState
{
    void Enter(SceneObject item);

    void Enter();

    void Update();

    void Exit();

    /// <summary>Adds a callback that runs after the state's own finish callback; only states that keep such
    /// callbacks act on it.</summary>
    void SubscribeOnActionFinish(Action action);

    void UnSubscribeOnActionFinish(Action action);
}
