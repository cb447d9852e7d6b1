using System.Numerics;
using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Tests;

/// <summary>Money piles and a cash desk built in code: a pile of places (or a loose pile), and a desk with its
/// cashier, effects, arrow and a 2×2×2 serve volume, beside the carrying test shop's player.</summary>
internal static class MoneyTestDesk
{
    /// <summary>A grid pile of <paramref name="places"/> empty places, or with <paramref name="loose"/> a loose pile of
    /// that many laid-out coins.</summary>
    public static MoneySpot AddPile(TestWorld w, int places, bool loose = false, SceneObject? parent = null)
    {
        var o = w.Add("Pile", new Vector3(0f, 1f, 0f), parent);
        var spot = o.AddComponent<MoneySpot>();
        TestWorld.Set(spot, "_moneyPool", w.MoneyPool);
        TestWorld.Set(spot, "_isDeleteWithoutParent", loose);
        for (var i = 0; i < places; i++)
        {
            w.Add((loose ? "Coin" : "Place") + i, new Vector3(i * 0.4f, 0f, 0f), o);
        }
        return spot;
    }

    public sealed record Desk(CashBox CashBox, MoneySpot Pile, SceneObject Cashier, Animator CashierAnimator,
        ParticleSystem Burst, ParticleSystem Glow, SceneObject Arrow)
    {
        public SceneObject Volume => CashBox.SceneObject.FindChild("Volume")!;

        /// <summary>Coins lying on each place, in place order.</summary>
        public int[] CoinsPerPlace() => Pile.SceneObject.Children.Select(p => p.ChildCount).ToArray();
    }

    /// <summary>A cash desk at <paramref name="at"/> whose pile has <paramref name="places"/> places.</summary>
    public static Desk AddDesk(TestWorld w, Vector3 at, int places = 4)
    {
        var o = w.Add("CashBox", at);
        var desk = o.AddComponent<CashBox>();
        var pile = AddPile(w, places, parent: o);
        var cashier = w.Add("Cashier", parent: o);
        var animator = cashier.AddComponent<Animator>();
        cashier.SetActive(false);
        var burst = (ParticleSystem)w.Add("Burst", parent: o).AddComponent(new ParticleSystem { PlayOnEnable = false, Looping = false, Burst = 4 });
        var glow = w.Add("Glow", parent: o).AddComponent<ParticleSystem>();
        var arrow = w.Add("Arrow", new Vector3(0f, 3f, 0f), o);
        var volume = w.Add("Volume", parent: o);
        volume.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
        TestWorld.Set(volume.AddComponent<StaticItemCollider>(), "_mainParentItem", o);
        TestWorld.Set(desk, "_casierAnimator", animator);
        TestWorld.Set(desk, "_moneySpot", pile);
        TestWorld.Set(desk, "_casier", cashier);
        TestWorld.Set(desk, "_moneyPool", w.MoneyPool);
        TestWorld.Set(desk, "_interactActionParticle", burst);
        TestWorld.Set(desk, "_interactionParticle", glow);
        TestWorld.Set(desk, "_tutorialArrow", arrow);
        return new Desk(desk, pile, cashier, animator, burst, glow, arrow);
    }

    /// <summary>Gives the test shop's player its money collector, listening to its trigger routing.</summary>
    public static MoneyCollector AddCollector(ItemsTestShop shop, int moneyCost = 10)
    {
        var w = shop.World;
        var uiCoin = new SceneObject("UiCoin");
        uiCoin.AddComponent(new UiImage { Shape = "circle" });
        w.AsTemplate(uiCoin);
        var canvas = w.Add("Canvas");
        var counter = w.Add("Counter", parent: canvas);
        counter.AddComponent(new UiImage { Anchor = new Vector2(0.5f, 0f), Offset = new Vector2(0f, 46f) });
        var collector = shop.Player.AddComponent<MoneyCollector>();
        TestWorld.Set(collector, "_triggerDetector", shop.Detector);
        TestWorld.Set(w.Root.GetComponent<MonoScene>()!, "_coinWorth", moneyCost);
        TestWorld.Set(collector, "_moneyPool", w.MoneyPool);
        TestWorld.Set(collector, "_UIMoneyInstance", uiCoin);
        TestWorld.Set(collector, "_moneyCanvas", canvas);
        TestWorld.Set(collector, "_moneyFlyPosition", counter);
        return collector;
    }

    /// <summary>A loose pile laid out in the level, with <paramref name="coins"/> coins and a 2×2×2 volume, under a
    /// parent of its own so its saved key has a grandparent.</summary>
    public static MoneySceneStack AddLaidOutPile(TestWorld w, Vector3 at, int coins)
    {
        var area = w.Add("Area");
        var o = w.Add("Pile", at, w.Add("Money", parent: area));
        var stack = o.AddComponent<MoneySceneStack>();
        var spot = AddPile(w, coins, loose: true, parent: o);
        spot.SceneObject.LocalPosition = Vector3.Zero;
        TestWorld.Set(stack, "_moneySpot", spot);
        AddVolume(w, o);
        return stack;
    }

    /// <summary>A 2×2×2 trigger volume marking <paramref name="owner"/>.</summary>
    public static SceneObject AddVolume(TestWorld w, SceneObject owner)
    {
        var volume = w.Add("Volume", parent: owner);
        volume.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
        TestWorld.Set(volume.AddComponent<StaticItemCollider>(), "_mainParentItem", owner);
        return volume;
    }

    /// <summary>A coin from the scene's money pool, shown at the top of the scene.</summary>
    public static SceneObject Coin(TestWorld w)
    {
        var coin = w.MoneyPool.GetFromPool();
        coin.SetActive(true);
        return coin;
    }
}
