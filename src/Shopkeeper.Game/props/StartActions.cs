using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;

namespace Shopkeeper.Game.Props;

/// <summary>Runs calls set in the level once the scene has started, after every start step: a level-design switch
/// for openings that no purchase triggers yet.</summary>
public sealed class StartActions : Component
{
    [SceneField] private ActionList _onStart = new();
    [SceneField] private float _delay;

    protected override void Start() => Scene.Timers.After(_delay, _onStart.Invoke, this);
}
