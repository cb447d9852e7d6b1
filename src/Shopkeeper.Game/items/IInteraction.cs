using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Items;

/// <summary>What an owner the player can stand at offers there: a storage its boxes, a stall room for them, a money
/// holder its coins, a price marker a price to pay, the upgrade spot its panel. The owner's trigger volume names the
/// owner (<see cref="StaticItemCollider"/>); the <see cref="TriggerDetector"/> finds this interface on it and tells
/// the listeners of the owner's kind, so it never knows the owners themselves. A new kind of interaction is a
/// volume in the level and one class that implements <see cref="IInteraction{TKind}"/>.</summary>
public interface IInteraction
{
    /// <summary>Where one owner offers several interactions, only the one of the lowest rank is offered; each
    /// kind's rank is in <see cref="InteractionRanks"/>.</summary>
    int Rank { get; }

    /// <summary>Tells the listeners of this owner's kind that <paramref name="volume"/> was entered or left. The
    /// owner knows its kind; the detector does not.</summary>
    void Offer(TriggerDetector detector, SceneObject volume, bool entering);
}

/// <summary>An interaction heard by the listeners of <typeparamref name="TKind"/>: they get the owner as that type,
/// with the volume, on entering and on leaving alike. <typeparamref name="TKind"/> is the owner's own class
/// (<c>Storage : IInteraction&lt;Storage&gt;</c>) or an interface that several owners share
/// (<c>IMoneyCollector : IInteraction&lt;IMoneyCollector&gt;</c>).</summary>
public interface IInteraction<TKind> : IInteraction where TKind : class, IInteraction<TKind>
{
    void IInteraction.Offer(TriggerDetector detector, SceneObject volume, bool entering) =>
        detector.Raise((TKind)this, volume, entering);
}

/// <summary>One contact with an owner of kind <typeparamref name="T"/>: the owner and the volume that was touched,
/// the same on entering and on leaving.</summary>
public readonly record struct Interaction<T>(T Owner, SceneObject Volume) where T : class;

/// <summary>The ranks of every kind of interaction, in one table: where an owner offers several, the lowest rank is
/// the one offered (a stall's storage side before its money, a marker before the upgrade spot under it).</summary>
public static class InteractionRanks
{
    public const int Storage = 0;
    public const int Stall = 10;
    public const int MoneyHolder = 20;
    public const int PriceMarker = 30;
    public const int UpgradeSpot = 40;
}
