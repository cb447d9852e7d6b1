using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Returning;

/// <summary>One goal of a location's list: what to reach (a count of a kind) and the money it pays once reached.
/// Saved by its object's name, so a list can be reordered or grown without losing what was done.</summary>
public sealed class Goal : Component
{
    public static readonly string[] Kinds = ["stalls", "visitors", "earn", "staff", "upgrades"];

    /// <summary>What is counted: open stalls, visitors served at the tills, money earned in this location, staff
    /// bought (hires and their upgrades) or the shopkeeper's own upgrades bought.</summary>
    [SceneField(OneOf = nameof(Kinds))] private string _kind = "stalls";
    [SceneField(Min = 1)] private int _target = 1;
    [SceneField(Min = 0)] private int _reward;
    /// <summary>What the panel says; "{target}" stands for the target.</summary>
    [SceneField(MaxLength = 60)] private string _text = "";

    public string Kind => _kind;
    public int Target => _target;
    public int Reward => _reward;
    public string Text => _text.Replace("{target}", MoneyText.Format(_target), StringComparison.Ordinal);
}
