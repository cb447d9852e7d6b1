using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Stalls;

/// <summary>A fixed list of stalls set in the level, and the first of them with goods on display.</summary>
public sealed class StallManager : Component
{
    [SceneField] private List<Stall> _stall = new();

    /// <summary>The first stall in list order that shows an item; null if none does.</summary>
    public Stall? GetReadyStallOrNull()
    {
        foreach (var stall in _stall)
        {
            if (!stall.IsEmpty)
            {
                return stall;
            }
        }
        return null;
    }
}
