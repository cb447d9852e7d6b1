using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Characters;

/// <summary>One task of a character, entered with the task's target (none for a task that finds its own). A task
/// ends only when the state calls its finish callback.</summary>
public interface IVisitorState
{
    void Enter(SceneObject? target);
}

/// <summary>A state that works each frame while its task is the current one.</summary>
public interface IFrameState
{
    void Update();
}

/// <summary>A state whose end others may hear of: the callbacks added run after the state's own finish callback.</summary>
public interface IFinishNotifier
{
    void SubscribeOnActionFinish(Action action);

    void UnSubscribeOnActionFinish(Action action);
}
