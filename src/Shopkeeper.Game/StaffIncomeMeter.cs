using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Measures a shop's staff-only income by playing a copy of it: the same level and seed, a copy of the
/// saved keys, the player sent out of the building, no sound device, no analytics, no notices. What its tills take
/// (coins lying at them and money their full piles paid out) over the measured stretch, a minute's worth.</summary>
public sealed class StaffIncomeMeter(string levelPath, int seed, TemplateLibrary templates) : IStaffIncomeMeter
{
    /// <summary>Where the player waits while the staff play: far outside every hall.</summary>
    public static readonly Vector3 Outside = new(0f, 0f, -5000f);

    private const float Step = 1f / 60f;

    public double PerMinute(IKeyValueStore saved, float warmUpSeconds, float measureSeconds)
    {
        var copy = new MemoryKeyValueStore();
        foreach (var (key, value) in saved.Entries())
        {
            copy.SetLong(key, value);
        }
        var host = new GameHost(levelPath, copy, new MemoryLog(null), seed, templates, staffOnly: true);
        var player = host.Scene.Find("/Player");
        if (player != null)
        {
            player.Position = Outside;
        }
        host.Run(warmUpSeconds, Step);
        var before = TillTakings(host.Scene, copy);
        host.Run(measureSeconds, Step);
        var after = TillTakings(host.Scene, copy);
        host.Close();
        return measureSeconds > 0 ? (after - before) * 60.0 / measureSeconds : 0;
    }

    private static long TillTakings(Scene scene, IKeyValueStore store)
    {
        long lying = 0;
        foreach (var till in scene.AllObjects().Select(o => o.GetComponent<CashBox>()).OfType<CashBox>())
        {
            lying += Math.Max(0, till.MoneySpot.IndexFilled) * (long)MoneySpot.CoinValue;
        }
        return lying + store.GetLong(MoneyAccount.Till.Key);
    }
}
