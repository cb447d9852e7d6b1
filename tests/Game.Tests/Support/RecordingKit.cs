/*
 * Turns each analytics call into one line of text and appends it to a list, so a test can compare
 * names, arguments and order as plain strings. The list only grows, so a test sees the events
 * since the kit was made.
 */
using Shopkeeper.Game.Telemetry;

namespace Shopkeeper.Game.Tests;

/// <summary>An analytics kit that keeps every event as one line of text, in order.</summary>
public sealed class RecordingKit : IAnalyticsKit
{
    public List<string> Events { get; } = new();
    /// <summary>
    /// Quotes keep a blank skin visible: level "3", true, no skin and type "main" give "level_start
    /// 3 True '' main".
    /// </summary>
    public void LevelStart(string levelId, bool measureFps, string skin, string gameType) => Events.Add($"level_start {levelId} {measureFps} '{skin}' {gameType}");
    public void LevelFinished(string levelId, AnalyticsResult result, string reason, string enemy, string gameType) => Events.Add($"level_finished {levelId} {result} {reason} '{enemy}' {gameType}");
    public void LocationStart(string locationId, bool measureFps, string location) => Events.Add($"location_start {locationId} {measureFps} {location}");
    public void LocationEnd(string locationId, AnalyticsResult result, string location) => Events.Add($"location_end {locationId} {result} {location}");
    public void Unlock(string contentId, ChangeCondition condition) => Events.Add($"unlock {contentId} {condition}");
    public void Upgrade(string contentId, int level, ChangeCondition condition) => Events.Add($"upgrade {contentId} {level} {condition}");
    public void TutorialStep(string stepName, int stepNumber) => Events.Add($"tutorial {stepName} {stepNumber}");
}
