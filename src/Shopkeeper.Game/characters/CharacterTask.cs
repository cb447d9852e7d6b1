using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;

namespace Shopkeeper.Game.Characters;

/// <summary>One task of a character's list as the level gives it: the kind of state that works it, and where: a
/// fixed <see cref="Target"/>, or the role (<see cref="At"/>) whose target the character sets in play.</summary>
public sealed class CharacterTask : ISceneRecord
{
    [SceneField] public StatesEnum Kind { get; set; }

    /// <summary>A role of <see cref="TaskRoles"/>; empty for a task with a fixed target or one that needs none.</summary>
    [SceneField] public string At { get; set; } = "";

    [SceneField] public SceneObject? Target { get; set; }
}

/// <summary>The roles a task's target can take, each set by the character's own code in play.</summary>
public static class TaskRoles
{
    /// <summary>The stall a visitor buys at, or the one an employee found to restock.</summary>
    public const string Stall = "stall";

    /// <summary>The till a visitor queues at and pays at.</summary>
    public const string CashBox = "cashBox";

    /// <summary>Where a visitor leaves the shop; patience used up sends it straight there.</summary>
    public const string Exit = "exit";

    /// <summary>The source an employee loads from: in a shop of several kinds, one that has the kind its neediest
    /// stall takes.</summary>
    public const string Storage = "storage";

    /// <summary>Where the employee stands to load from that source.</summary>
    public const string StoragePoint = "storagePoint";
}
