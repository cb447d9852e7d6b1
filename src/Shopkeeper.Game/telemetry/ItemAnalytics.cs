using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Purchases;

namespace Shopkeeper.Game.Telemetry;

/// <summary>Reports unlocks and upgrades bought in play. Muted for the first half second, so the purchases a saved
/// game replays at start are not reported again.</summary>
public sealed class ItemAnalytics : Component, IItemReporter
{
    public const float MutedTime = 0.5f;
    private const string EnableCall = "EnableEventReading";

    [Inject] private IAnalyticsKit _kit = null!;
    private bool _isCanReadEvents;

    protected override void Start() => Invoke(EnableCall, EnableEventReading, MutedTime);

    public void EnableEventReading() => _isCanReadEvents = true;

#pragma warning disable CA1707 // the parameter keeps the name the reports use
    public void OnUnlock(string content_id)
    {
        if (_isCanReadEvents)
        {
            _kit.Unlock(content_id, ChangeCondition.Buy);
        }
    }

    public void OnUpgrade(string content_id, int level)
    {
        if (_isCanReadEvents)
        {
            _kit.Upgrade(content_id, level, ChangeCondition.Buy);
        }
    }
#pragma warning restore CA1707
}
