namespace Shopkeeper.Game.Purchases;

/// <summary>Where game rules report unlocks and upgrades bought in play.</summary>
public interface IItemReporter
{
#pragma warning disable CA1707 // the parameter keeps the name the reports use
    void OnUnlock(string content_id);

    void OnUpgrade(string content_id, int level);
#pragma warning restore CA1707
}

/// <summary>Where game rules report that the location is over.</summary>
public interface ILocationReporter
{
    void OnLocationEnd();
}

/// <summary>The reporters of a level that holds none (a test hall, a fixture): every report is dropped.</summary>
public sealed class SilentReporters : IItemReporter, ILocationReporter
{
#pragma warning disable CA1707
    public void OnUnlock(string content_id) { }

    public void OnUpgrade(string content_id, int level) { }
#pragma warning restore CA1707

    public void OnLocationEnd() { }
}
