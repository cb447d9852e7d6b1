namespace Shopkeeper.Game.Tutorials;

/// <summary>One step of the guided first play, as the sequencer drives it.</summary>
public interface ITutorial
{
    bool IsEnded { get; set; }
    bool IsLoadedSynchonously { get; set; }

    /// <summary>What the step does when it starts.</summary>
    void Begin();

    /// <summary>What the step undoes when it ends.</summary>
    void Finish();
}
