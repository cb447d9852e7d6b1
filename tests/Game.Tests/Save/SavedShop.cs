/*
 * Runs the fixture level in a real GameHost for the save tests and gives them short names for the
 * parts they inspect. Passing the Store of a closed shop to a new one simulates quitting and
 * starting again. The caller closes the first Host itself before doing so.
 */
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Save;
using Shopkeeper.Game.Stalls;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Game.Tests;

/// <summary>The small shop of Fixtures/saved-shop.json, started on a store that outlives it.</summary>
public sealed class SavedShop
{
    /// <summary>
    /// Resolved from the test's output folder, so the fixture has to be copied there by the build.
    /// </summary>
    public static string FixturePath => Path.Combine(AppContext.BaseDirectory, "Fixtures", "saved-shop.json");

    public SavedShop(MemoryKeyValueStore? store = null)
    {
        // Store must be set before the host is built, because the host reads it while starting.
        // Log already exists by then, since property initializers run before the constructor body.
        Store = store ?? new MemoryKeyValueStore();
        Host = new GameHost(FixturePath, Store, Log);
    }

    public MemoryKeyValueStore Store { get; }
    public MemoryLog Log { get; } = new();
    public GameHost Host { get; }
    public Scene Scene => Host.Scene;

    public SaveManager SaveManager => Get<SaveManager>("/Scene");
    public SceneSave SceneSave => Get<SceneSave>("/Save");
    public StallSave StallSave => Get<StallSave>("/Save");
    public Stall Stall1 => Get<Stall>("/Hall/Stalls/Stall1");
    public Stall Stall2 => Get<Stall>("/Hall/Stalls/Stall2");
    public ShopBuySpot AreaB => Get<ShopBuySpot>("/AreaB");
    public CashBox CashBox => Get<CashBox>("/CashBox");
    public EOrder Dropper => Get<EOrder>("/Hall/Money/Dropper");
    public MoneySceneStack Pile => Get<MoneySceneStack>("/Hall/Money/Pile");
    public SpecialTutorialDisabler Disabler => Get<SpecialTutorialDisabler>("/Hall/StorageCorner");
    public SceneObject Storage => Scene.Find("/Hall/StorageCorner")!;
    public TutorialProvider Provider => Get<TutorialProvider>("/Tutorials");
    public Wallet Wallet => Scene.Container.Resolve<Wallet>();

    /// <summary>
    /// Looks the object up again on each call. A wrong path throws here, but a missing component
    /// comes back as null and fails only where it is used.
    /// </summary>
    public T Get<T>(string path) where T : class => Scene.Find(path)!.GetComponent<T>()!;

    /// <summary>Frames of 1/50 s: the restore runs on the tenth.</summary>
    public void Frames(int n) => Host.Frames(n, 0.02f);

    /// <summary>Pays <paramref name="amount"/> into <paramref name="point"/> as coins of 10 that all land.</summary>
    public static void Pay(BuyingComponent point, int amount)
    {
        // The last coin carries the remainder: 25 is paid as 10, 10 and 5. Landing each coin
        // before the next throw keeps the committed and landed amounts equal.
        for (var paid = 0; paid < amount; paid += 10)
        {
            point.ThrowMoney(Math.Min(10, amount - paid));
            point.MoneyFlyFinish(0);
        }
    }
}
