namespace Shopkeeper.Game.Save;

/// <summary>What "Start over" asks of the tutorial sequencer: every step back to not shown.</summary>
public interface ITutorialReset
{
    void ResetAllTutorialBehaviours();
}
