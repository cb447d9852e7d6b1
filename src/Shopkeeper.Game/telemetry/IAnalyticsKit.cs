namespace Shopkeeper.Game.Telemetry;

/// <summary>The result value of a finished level or location, as the analytics kit numbers it.</summary>
public enum AnalyticsResult
{
    Win = 0,
    Lose = 1,
    ManualRestart = 2,
}

/// <summary>How a piece of content was obtained, as the analytics kit numbers it.</summary>
public enum ChangeCondition
{
    Milestone = 0,
    Buy = 1,
    AdWatch = 2,
}

/// <summary>Where the game's progress events go. Fire and forget: the game reads nothing back, and a kit that
/// cannot deliver must never stop play.</summary>
public interface IAnalyticsKit
{
    void LevelStart(string levelId, bool measureFps, string skin, string gameType);

    void LevelFinished(string levelId, AnalyticsResult result, string reason, string enemy, string gameType);

    /// <summary>A location starts: <paramref name="locationId"/> is the location counter (one pass through a shop),
    /// <paramref name="location"/> the id of the chain's location being played, as the content manifest names it.</summary>
    void LocationStart(string locationId, bool measureFps, string location);

    /// <summary>A location ends, named as at its start.</summary>
    void LocationEnd(string locationId, AnalyticsResult result, string location);

    void Unlock(string contentId, ChangeCondition condition);

    void Upgrade(string contentId, int level, ChangeCondition condition);

    void TutorialStep(string stepName, int stepNumber);

    /// <summary>The money ledger at the end of a level: the wallet and every account (opening, earned by source,
    /// spent by sink) by its store key. A kit that does not record it drops it.</summary>
    void MoneyLedger(string levelId, long wallet, IReadOnlyList<KeyValuePair<string, long>> accounts)
    {
    }
}

/// <summary>A kit that drops every event: for a scene run without a data folder.</summary>
public sealed class SilentAnalyticsKit : IAnalyticsKit
{
    public void LevelStart(string levelId, bool measureFps, string skin, string gameType) { }
    public void LevelFinished(string levelId, AnalyticsResult result, string reason, string enemy, string gameType) { }
    public void LocationStart(string locationId, bool measureFps, string location) { }
    public void LocationEnd(string locationId, AnalyticsResult result, string location) { }
    public void Unlock(string contentId, ChangeCondition condition) { }
    public void Upgrade(string contentId, int level, ChangeCondition condition) { }
    public void TutorialStep(string stepName, int stepNumber) { }
}
