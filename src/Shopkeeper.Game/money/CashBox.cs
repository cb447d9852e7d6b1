using Shopkeeper.Engine;

namespace Shopkeeper.Game;

// Stand-in until the desk lands from its own branch.
public sealed class CashBox : Component
{
    public bool IscanBuy { get; set; }

    public Signal OnBuy { get; set; } = new();

    public void AddIndexFilled()
    {
    }
}
