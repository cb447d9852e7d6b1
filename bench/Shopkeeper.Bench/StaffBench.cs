using BenchmarkDotNet.Attributes;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Bench;

/// <summary>The shipped Hall A left to its staff: all four stalls bought, four helpers (with one load and one
/// speed upgrade) carrying boxes from the storage to the least-stocked stall, the cashier serving the till and
/// the visitors trading; the shopkeeper stands on the upgrade spot with the panel closed. Figures are per frame of
/// 1/60 s after two minutes of play; the goals are under 1% of a 16.7 ms frame and nothing allocated.</summary>
[MemoryDiagnoser]
[Config(typeof(FrameBudgetConfig))]
public class StaffBench
{
    private const int FramesPerOp = 600;
    private const int Helpers = 4;
    private const float FrameTime = 1f / 60f;
    private static readonly string[] StallPaths = { "/Hall/Stalls/Stall1", "/Hall/Stalls/Stall2", "/Hall/Stalls/Stall3", "/Hall/Stalls/Stall4" };

    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(ShippedLevel.Path, new MemoryKeyValueStore(), new MemoryLog(), seed: 1, templates: ShippedLevelFile.Templates);
        var scene = _host.Scene;
        _host.Frame(FrameTime);
        foreach (var path in StallPaths)
        {
            scene.Find(path)!.GetComponent<Stall>()!.BuyingComponent!.Unlock();
        }
        var staff = scene.FindComponent<EmployeeManager>()!;
        staff.MoreBox();
        staff.SpeedUp();
        for (var i = 0; i < Helpers; i++)
        {
            staff.CarryBuy();
        }
        staff.CasierBuy();
        var player = scene.Find("/Player")!;
        player.Position = scene.Find("/UpgradeSpot")!.Position;
        for (var i = 0; i < 120 * 60; i++)
        {
            _host.Frame(FrameTime);
        }
        scene.FindComponent<UpgradePanel>()!.OnPanelClose();
        var restocked = 0;
        foreach (var path in StallPaths)
        {
            scene.Find(path)!.GetComponent<Stall>()!.OnItemsAdd.Subscribe(() => restocked++);
        }
        var desk = scene.FindComponent<CashBox>()!;
        var wallet = scene.Container.Resolve<Wallet>();
        // Payments land on the desk's pile, and once it is full go straight into the wallet.
        var paidBefore = desk.MoneySpot.IndexFilled + wallet.Value;
        for (var i = 0; i < 60 * 60; i++)
        {
            _host.Frame(FrameTime);
        }
        // The shop must be trading, or the figure would measure an idle hall.
        var working = staff.Employees.Count(e => e.CharacterObject.ActiveSelf);
        if (working != Helpers || restocked == 0 || desk.MoneySpot.IndexFilled + wallet.Value == paidBefore)
        {
            throw new InvalidOperationException($"the shop is not trading: {working} helpers at work, {restocked} items restocked and nothing paid in a minute");
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void Frames()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            _host.Frame(FrameTime);
        }
    }
}
