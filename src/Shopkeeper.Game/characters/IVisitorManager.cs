namespace Shopkeeper.Game;

/// <summary>The visitor flow: stalls opening bring visitors, visitors report their trips.</summary>
public interface IVisitorManager
{
    void OnStallBuy(Stall stall);

    void OnVisitorFinishTask();

    void WhenVisitorExitFromShop(IAICharacter visitor);
}
