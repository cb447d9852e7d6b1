using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Characters;

/// <summary>A character's throw: one thing from its hands towards a receiver its task names (a stall, the cash
/// desk). The thrower decides what flies and where exactly it lands; a throw it cannot make changes nothing.</summary>
public interface IItemThrow
{
    void ThrowAt(SceneObject receiver);
}
