namespace Shopkeeper.Game;

/// <summary>The keys the game itself reads; an input script may press only these.</summary>
public static class GameKeys
{
    /// <summary>Adds 400 money: a testing aid kept in play.</summary>
    public const string AddMoney = "N";

    /// <summary>Closes the upgrade panel.</summary>
    public const string CloseMenu = "Escape";

    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { AddMoney, CloseMenu };
}
