using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Characters;

/// <summary>The visitor flow: stalls opening bring visitors, visitors report their trips.</summary>
public interface IVisitorManager : IStallVisitors
{
    void OnVisitorFinishTask();

    void WhenVisitorExitFromShop(IAICharacter visitor);
}
