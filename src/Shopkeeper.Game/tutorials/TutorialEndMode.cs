namespace Shopkeeper.Game.Tutorials;

/// <summary>How a tutorial step ends. Stored in the level as its name; the numbers are the step's saved form.</summary>
public enum TutorialEndMode
{
    /// <summary>The tutorial itself (or other code) asks for the end.</summary>
    OnProvider = 0,

    /// <summary>A countdown of <see cref="TutorialBase.Timer"/> seconds ends it.</summary>
    OnTimer = 1,

    /// <summary>A click on <see cref="TutorialBase.ButtonToEndTutorial"/> ends it.</summary>
    OnButton = 2,

    /// <summary>Raising <see cref="TutorialBase.FinishCustomEvent"/> ends it.</summary>
    OnCustomEvent = 3,
}
