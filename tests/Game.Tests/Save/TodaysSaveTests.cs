using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Stalls;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Game.Tests;

/// <summary>A store written by the game as it shipped before the keys were gathered into one place (three minutes of
/// the replay script on the shipped level): it must load into the same shop.</summary>
public sealed class TodaysSaveTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "store-after-three-minutes-of-play.db");
    private readonly TempFolder _temp = new("shopkeeper-todays-save-");

    private string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_store_written_three_minutes_into_play_restores_the_same_shop()
    {
        var path = Path.Combine(_dir, "store.db");
        File.Copy(Fixture, path);
        var log = new MemoryLog();
        using var store = new SqliteKeyValueStore(path, log, TimeProvider.System);
        var saved = store.Entries().ToList();
        Assert.Equal(37, saved.Count);

        var host = new GameHost(ShippedLevel.Path, store, log, templates: ShippedLevelFile.Templates);
        host.Run(0.5f);

        Assert.Equal(930, host.Scene.Container.Resolve<Wallet>().Value);
        Assert.Equal(6, host.Scene.FindComponent<TutorialProvider>()!.CurrentTutorialNumber);
        Assert.True(host.Scene.Find("/Hall/StorageCorner")!.ActiveSelf);
        var stalls = host.Scene.AllObjects().Select(o => o.GetComponent<Stall>()).OfType<Stall>().OrderBy(s => s.SceneObject.Name).ToList();
        Assert.Equal([true, true, true, false, false, false], stalls.Select(s => s.BuyingComponent!.IsBought));
        Assert.Equal([0, 3, 6, 0, 0, 0], stalls.Select(s => s.ItemCount));
        Assert.Equal(10, host.Scene.Find("/Hall/Money/Dropper1")!.GetComponent<EOrder>()!.MoneySpot.IndexFilled);
        // The steps the saved player went through stay behind them.
        var shown = host.Scene.AllObjects().Select(o => o.GetComponent<TutorialBase>()).OfType<TutorialBase>().Where(t => t.IsTutorialShowedBefore == 1).Select(t => t.SceneObject.Name);
        Assert.Equal(["FirstMoney", "FirstStall", "SecondStall", "StallDrop", "StoragePickUp", "StorageShow", "UpgradeSpot"], shown.Order());
        // Half a second of play rewrites what it restored and loses no key.
        Assert.Empty(saved.Select(p => p.Key).Except(store.Entries().Select(p => p.Key)));
        Assert.Empty(ShippedLevel.Errors(host));
        host.Close();
    }
}
