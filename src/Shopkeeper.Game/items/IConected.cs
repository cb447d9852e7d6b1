using Shopkeeper.Engine.Events;

namespace Shopkeeper.Game.Items;

/// <summary>A trigger channel: one kind of interaction of the player, raised on entering and on leaving a volume of
/// that kind with the same payload both times. Subscribers attach when they are enabled and detach when they are
/// disabled.</summary>
public interface IConected<T> where T : class
{
    /// <summary>Raised when a volume of this kind is entered.</summary>
    Signal<Interaction<T>> OnTrigerEnter { get; }

    /// <summary>Raised when a volume of this kind is left.</summary>
    Signal<Interaction<T>> OnTrigerExit { get; }

    void SubscribeOnTriger(Action<Interaction<T>> actionEnter, Action<Interaction<T>> actionExit);

    void UnsubscribeOnTriger(Action<Interaction<T>> actionEnter, Action<Interaction<T>> actionExit);
}

/// <summary>The one channel implementation: two signals, empty when made.</summary>
public sealed class WhenConnect<T> : IConected<T> where T : class
{
    public Signal<Interaction<T>> OnTrigerEnter { get; } = new();

    public Signal<Interaction<T>> OnTrigerExit { get; } = new();

    public void SubscribeOnTriger(Action<Interaction<T>> actionEnter, Action<Interaction<T>> actionExit)
    {
        OnTrigerEnter.Subscribe(actionEnter);
        OnTrigerExit.Subscribe(actionExit);
    }

    public void UnsubscribeOnTriger(Action<Interaction<T>> actionEnter, Action<Interaction<T>> actionExit)
    {
        OnTrigerEnter.Unsubscribe(actionEnter);
        OnTrigerExit.Unsubscribe(actionExit);
    }

    internal void Raise(in Interaction<T> contact, bool entering) => (entering ? OnTrigerEnter : OnTrigerExit).Raise(contact);
}
