using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Bench;

/// <summary>The money loop at its busiest, one frame an operation. Collect: the shopkeeper stands on a laid-out pile
/// of 200 coins and takes one every 0.05 s, each flying to the counter on the screen; when the pile is empty it is
/// laid out again from the pool. Pay: the shopkeeper stands on a marker of 1,500 and pays it coin by coin; once
/// bought it is set back and stepped on again. The goals: well under 1% of a 16.7 ms frame, and nothing allocated
/// once running (screen coins pooled, texts made only when a number changes).</summary>
[MemoryDiagnoser]
[Config(typeof(FrameBudgetConfig))]
public class MoneyBench
{
    private const int PileCoins = 200;
    private const int Price = 1500;
    private const int FramesPerOp = 1200;
    private const float FrameTime = 1f / 60f;
    private static readonly Vector3 Away = new(-6f, 0f, 0f);

    private const string Level = """
        {
          "name": "MoneyBench",
          "templates": {
            "Coin": { "components": [ { "type": "MeshRenderer", "shape": "cylinder", "size": [0.3, 0.06, 0.3] } ] },
            "UiCoin": { "components": [ { "type": "UiImage", "anchor": [0, 0], "size": [34, 34], "shape": "circle" } ] }
          },
          "objects": [
            { "name": "Scene",
              "components": [ { "type": "MonoScene", "_coinWorth": 10 }, { "type": "MonoInit", "_moneyPool": "./MoneyPool#ItemPool", "_boxPool": "./BoxPool#ItemPool" } ],
              "children": [
                { "name": "MoneyPool", "components": [ { "type": "ItemPool", "_itemCount": 260, "_instance": "$Coin" } ] },
                { "name": "BoxPool", "components": [ { "type": "ItemPool", "_itemCount": 0, "_instance": "$Coin" } ] }
              ] },
            { "name": "Camera", "position": [0, 13, -17], "rotation": [49.5, 0, 0], "components": [ { "type": "Camera", "fieldOfView": 40 } ] },
            { "name": "UI", "children": [
              { "name": "Counter", "components": [ { "type": "UiImage", "anchor": [0.5, 0], "offset": [-70, 46], "size": [44, 44] } ] },
              { "name": "Coins" } ] },
            { "name": "Player", "position": [-6, 0, 0],
              "components": [ { "type": "CharacterController", "radius": 0.38, "height": 1.8 } ],
              "children": [
                { "name": "Interaction",
                  "components": [
                    { "type": "SphereCollider", "isTrigger": true, "radius": 0.45, "center": [0, 0.8, 0] },
                    { "type": "TriggerDetector", "_itemCharger": "#ItemCharger" },
                    { "type": "ItemCharger", "_itemStack": "/PlayerStack#ItemStack", "_triggerDetector": "#TriggerDetector",
                      "_capasity": 3, "_speed": 2.5, "_increaseByLevel": 0.5 },
                    { "type": "MoneyCollector", "_triggerDetector": "#TriggerDetector", "_moneyPool": "/Scene/MoneyPool#ItemPool",
                      "_UIMoneyInstance": "$UiCoin", "_moneyCanvas": "/UI/Coins", "_moneyFlyPosition": "/UI/Counter" }
                  ] },
                { "name": "MoneyHand", "position": [0, 1.1, 0.3],
                  "components": [ { "type": "MoneyTransmitterThrow", "_flySpeed": 2.5, "_triggerDetector": "../Interaction#TriggerDetector" } ] }
              ] },
            { "name": "PlayerStack", "components": [ { "type": "ItemStack", "_rigSpeed": 4 } ], "children": [ { "name": "Anchor" } ] },
            { "name": "Area", "children": [ { "name": "Money", "children": [
              { "name": "Pile", "position": [4, 0, 0],
                "components": [ { "type": "MoneySceneStack", "_moneySpot": "./Coins#MoneySpot" } ],
                "children": [
                  { "name": "Coins", "components": [ { "type": "MoneySpot", "_moneyPool": "/Scene/MoneyPool#ItemPool", "_isDeleteWithoutParent": true } ] },
                  { "name": "Volume", "position": [0, 1, 0],
                    "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [1.6, 2, 1.6] }, { "type": "StaticItemCollider", "_mainParentItem": ".." } ] }
                ] } ] } ] },
            { "name": "Stall", "position": [0, 0, 6], "children": [
              { "name": "Marker",
                "components": [
                  { "type": "BuyingComponent", "_priceUI": "./Price#WorldText", "_priceToBuy": 1500 },
                  { "type": "VisualInteractionWithBuyComponent", "_text": "./Price", "_bottomPanel": "./Panel", "_staticItemCollider": "./Volume#StaticItemCollider",
                    "_bottomSizeMin": 1, "_bottomSizeMax": 1.25 }
                ],
                "children": [
                  { "name": "Panel" },
                  { "name": "Price", "components": [ { "type": "WorldText" } ] },
                  { "name": "Volume", "position": [0, 1, 0],
                    "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [1.5, 2, 1.5] }, { "type": "StaticItemCollider", "_mainParentItem": ".." } ] }
                ] } ] }
          ]
        }
        """;

    private Scene _scene = null!;
    private SceneObject _player = null!;
    private MoneySpot _pile = null!;
    private ItemPool _pool = null!;
    private BuyingComponent _marker = null!;
    private Wallet _wallet = null!;

    public enum Loop
    {
        /// <summary>Taking a pile of 200 coins up into the wallet.</summary>
        Collect,

        /// <summary>Paying 1,500 into a price marker.</summary>
        Pay,
    }

    [Params(Loop.Collect, Loop.Pay)]
    public Loop Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene("bench", new MemoryKeyValueStore(), new MemoryLog(), new SeededRandom(1));
        SceneLoader.Place(_scene, SceneLoader.Load(Level, "money-bench.json", GameHost.Types));
        _scene.Begin();
        _player = _scene.Find("/Player")!;
        _pile = _scene.Find("/Area/Money/Pile/Coins")!.GetComponent<MoneySpot>()!;
        _pool = _scene.Find("/Scene/MoneyPool")!.GetComponent<ItemPool>()!;
        _marker = _scene.Find("/Stall/Marker")!.GetComponent<BuyingComponent>()!;
        _wallet = _scene.Container.Resolve<Wallet>();
        var bought = 0;
        _marker.OnBought.Subscribe(() => bought++);
        // Two rounds first, so every pool, list and queue has reached its working size.
        for (var i = 0; i < 2 * FramesPerOp; i++)
        {
            Step();
        }
        // A benchmark of a loop that does not run measures nothing.
        if (Mode == Loop.Collect ? _wallet.Value < PileCoins * 10 : bought == 0)
        {
            throw new InvalidOperationException($"the {Mode} loop did not run: wallet {_wallet.Value}, bought {bought}");
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void Frames()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            Step();
        }
    }

    private void Step()
    {
        if (Mode == Loop.Collect)
        {
            KeepCollecting();
        }
        else
        {
            KeepPaying();
        }
        _scene.Frame(FrameTime);
    }

    /// <summary>On the pile while it has coins; once it is empty (and its coins have reached the counter), off it,
    /// the pile laid out again, and back on.</summary>
    private void KeepCollecting()
    {
        if (_pile.SceneObject.ChildCount > 0)
        {
            _player.Position = _pile.SceneObject.Position;
            return;
        }
        if (_player.Position != Away)
        {
            _player.Position = Away;
            return;
        }
        _pile.SceneObject.Parent!.SetActive(true);
        for (var i = 0; i < PileCoins; i++)
        {
            var coin = _pool.GetFromPool();
            coin.SetParent(_pile.SceneObject, keepWorld: false);
            coin.LocalPosition = new Vector3(i % 10 * 0.1f, i / 10 * 0.06f, 0f);
            coin.SetActive(true);
        }
    }

    /// <summary>On the marker with the money for it; once bought, off it, the marker set back, and back on.</summary>
    private void KeepPaying()
    {
        if (!_marker.IsBought)
        {
            if (_wallet.Value < Price)
            {
                _wallet.AddMoney(Price);
            }
            _player.Position = _marker.SceneObject.Position;
            return;
        }
        if (_player.Position != Away)
        {
            _player.Position = Away;
            return;
        }
        _marker.ResetData();
        _marker.SceneObject.SetActive(true);
    }
}
