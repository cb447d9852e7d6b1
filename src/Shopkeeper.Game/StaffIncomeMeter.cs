using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Returning;

namespace Shopkeeper.Game;

/// <summary>Measures a shop's staff-only income by playing a copy of it: the same level, templates and seed, a copy
/// of the saved keys, the player sent out of the building, its own log and no sound device, analytics or notices.
/// What its tills take (coins lying at them, and money their full piles paid out) over the measured stretch, a
/// minute's worth. In the <paramref name="background"/> (a played window) the copy plays on a worker thread: it
/// shares nothing with the running game.</summary>
public sealed class StaffIncomeMeter(string levelPath, SaveLocation location, int seed, TemplateLibrary templates, Func<bool> background) : IStaffIncomeMeter
{
    /// <summary>Where the player waits while the staff play: far outside every hall.</summary>
    public static readonly Vector3 Outside = new(0f, 0f, -5000f);

    private const float Step = 1f / 60f;

    public StaffIncome Measure(IKeyValueStore saved, float warmUpSeconds, float measureSeconds)
    {
        var copy = new MemoryKeyValueStore();
        foreach (var (key, value) in saved.Entries())
        {
            copy.SetLong(key, value);
        }
        var result = new StaffIncome();
        if (background())
        {
            Task.Run(() => result.Finish(Play(copy, warmUpSeconds, measureSeconds)));
        }
        else
        {
            result.Finish(Play(copy, warmUpSeconds, measureSeconds));
        }
        return result;
    }

    private double Play(MemoryKeyValueStore copy, float warmUpSeconds, float measureSeconds)
    {
        try
        {
            var host = new GameHost(levelPath, copy, new MemoryLog(null), seed, templates, staffOnly: true, location);
            var player = host.Scene.Find("/Player");
            if (player != null)
            {
                player.Position = Outside;
            }
            host.Run(warmUpSeconds, Step);
            var before = TillTakings(host.Scene, copy, location);
            host.Run(measureSeconds, Step);
            var after = TillTakings(host.Scene, copy, location);
            host.Close();
            return measureSeconds > 0 ? Math.Max(0, after - before) * 60.0 / measureSeconds : 0;
        }
        catch (Exception e) when (e is SceneDataException or IOException)
        {
            // The level was read once already; a file changed under the running game measures nothing.
            return 0;
        }
    }

    private static long TillTakings(Scene scene, IKeyValueStore store, SaveLocation location)
    {
        long lying = 0;
        var worth = scene.Container.Resolve<CoinWorth>().Value;
        foreach (var till in scene.AllObjects().Select(o => o.GetComponent<CashBox>()).OfType<CashBox>())
        {
            lying += Math.Max(0, till.MoneySpot.IndexFilled) * (long)worth;
        }
        return lying + store.GetLong(SaveKeys.LedgerAccount(location, MoneyAccount.Till.Key));
    }
}
