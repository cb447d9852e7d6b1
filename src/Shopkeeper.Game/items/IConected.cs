using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>A trigger channel: one kind of interaction of the player, raised on entering and on leaving a volume
/// of that kind. Subscribers attach when they are enabled and detach when they are disabled.</summary>
public interface IConected
{
    /// <summary>Raised with the touched object when a volume of this kind is entered.</summary>
    Signal<SceneObject> OnTrigerEnter { get; set; }

    /// <summary>Raised with the touched volume's object when it is left.</summary>
    Signal<SceneObject> OnTrigerExit { get; set; }

    void SubscribeOnTriger(Action<SceneObject> actionEnter, Action<SceneObject> actionExit);

    void UnsubscribeOnTriger(Action<SceneObject> actionEnter, Action<SceneObject> actionExit);
}

/// <summary>The one channel implementation: two signals, empty when made.</summary>
public sealed class WhenConnect : IConected
{
    public Signal<SceneObject> OnTrigerEnter { get; set; } = new();

    public Signal<SceneObject> OnTrigerExit { get; set; } = new();

    public void SubscribeOnTriger(Action<SceneObject> actionEnter, Action<SceneObject> actionExit)
    {
        OnTrigerEnter += actionEnter;
        OnTrigerExit += actionExit;
    }

    public void UnsubscribeOnTriger(Action<SceneObject> actionEnter, Action<SceneObject> actionExit)
    {
        OnTrigerEnter -= actionEnter;
        OnTrigerExit -= actionExit;
    }
}
