using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Turns the player's trigger contacts into four channels, one per kind of interaction, so each ability
/// listens to one channel and never looks at colliders. It remembers nothing: every enter and exit stands alone.</summary>
public sealed class TriggerDetector : Component
{
    [SceneField] private ItemCharger _itemCharger = null!;

    // Made with the component, so subscribers may attach in whatever order the engine enables them.
    public IConected PickUpConnection { get; } = new WhenConnect();

    public IConected ThrowConnection { get; } = new WhenConnect();

    public IConected ImmediatelyConnection { get; } = new WhenConnect();

    public IConected MoneyConnection { get; } = new WhenConnect();

    protected override void OnTriggerEnter(Collider other) => Route(other, entering: true);

    protected override void OnTriggerExit(Collider other) => Route(other, entering: false);

    private void Route(Collider other, bool entering)
    {
        if (Volume(other) is not { } volume)
        {
            return;
        }
        var main = volume.MainParentItem;
        // The owner hears first (storage effects, charger display, a marker's highlight), then the ability.
        if (IsPickUpInteract(main) || main.GetComponent<VisualInteractionWithBuyComponent>() != null)
        {
            if (entering)
            {
                volume.OnTriggerEnterEvent(_itemCharger.SceneObject);
            }
            else
            {
                volume.OnTriggerExitEvent(_itemCharger.SceneObject);
            }
        }
        if (Channel(main) is { } channel)
        {
            // Entering a money holder passes the holder itself; exits, and the other channels, pass the volume.
            var argument = entering && channel == ImmediatelyConnection ? main : other.SceneObject;
            (entering ? channel.OnTrigerEnter : channel.OnTrigerExit).Raise(argument);
        }
    }

    /// <summary>Exactly one channel per volume, the first kind that matches.</summary>
    private IConected? Channel(SceneObject main)
    {
        if (IsPickUpInteract(main))
        {
            return PickUpConnection;
        }
        if (IsThrowInteract(main))
        {
            return ThrowConnection;
        }
        if (IsImmediatelyInteract(main))
        {
            return ImmediatelyConnection;
        }
        if (IsBuyingComponentInteract(main))
        {
            return MoneyConnection;
        }
        return null;
    }

    /// <summary>The marker of an interactive volume; solid colliders and unmarked volumes are not interactions.</summary>
    private static StaticItemCollider? Volume(Collider other) =>
        other.IsTrigger && other.SceneObject.GetComponent<StaticItemCollider>() is { MainParentItem: not null } volume ? volume : null;

    private static bool IsPickUpInteract(SceneObject main) => main.GetComponent<Storage>() != null;

    private static bool IsThrowInteract(SceneObject main) => main.GetComponent<Stall>() != null;

    private static bool IsImmediatelyInteract(SceneObject main) =>
        main.GetComponent<CashBox>() != null || main.GetComponent<EOrder>() != null || main.GetComponent<MoneySceneStack>() != null;

    private static bool IsBuyingComponentInteract(SceneObject main) => main.GetComponent<BuyingComponent>() != null;
}
