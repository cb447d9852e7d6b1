/*
 * Plays ten minutes of shop time with VipVisitor on the visitor template and counts what the cues
 * report: tills paid, VIP payments and coins landed on the pile. The totals then give the VIP
 * share and the double pay. Patience is checked last, on one VIP and one plain visitor, because
 * finding them may call NewTrip and change who is a VIP.
 */
using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Tests;

public class VipVisitorTests
{
    [Fact]
    public void AboutOneVisitorInEightIsAVipWhoWearsTheMarkPaysDoubleAndHasHalfThePatience()
    {
        // A fixed seed keeps the drawn share the same from run to run.
        var w = new TestWorld(seed: 5);
        var shop = new VisitorShop(w, patience: 10f);
        var mark = new SceneObject("VipMark");
        mark.SetParent(shop.Template, keepWorld: false);
        mark.IsTemplate = true;
        var vip = shop.Template.AddComponent<VipVisitor>();
        TestWorld.Set(vip, "_mark", mark);
        w.Begin();
        shop.CashBox.BuyCasier();
        shop.Stall.Open();
        var cues = w.Scene.Container.Resolve<IGameCues>();
        var (trips, vips, coins, vipWorth) = (0, 0, 0, new List<long>());
        cues.Subscribe(CueKind.TillPaid, _ => trips++);
        cues.Subscribe(CueKind.VipPaid, c => { vips++; vipWorth.Add(c.Amount); });
        cues.Subscribe(CueKind.CoinLanded, c => coins += c.Source == shop.Pile.SceneObject ? 1 : 0);
        var marksRight = true;
        // A wave of ten minutes with the stall kept stocked and the cashier serving.
        for (var second = 0; second < 600; second++)
        {
            shop.Stall.ActivateAllItems();
            w.Seconds(1f);
            foreach (var v in shop.Visitors.Where(v => v.SceneObject.ActiveSelf))
            {
                var own = v.GetComponent<VipVisitor>()!;
                marksRight &= own.SceneObject.FindChild("VipMark")!.ActiveSelf == own.IsVip;
            }
        }
        Assert.True(trips > 150, $"{trips} trips");
        // The share may lie between 0.075 and 0.1875, so 160 trips allow 12 to 30 VIPs.
        Assert.InRange(vips / (double)trips, 1 / 8.0 * 0.6, 1 / 8.0 * 1.5);
        // Two coins a trip and two more for a VIP: 160 trips with 20 VIPs make 360, give or take
        // 4.
        Assert.Equal(2 * trips + 2 * vips, coins, tolerance: 4);
        Assert.All(vipWorth, worth => Assert.Equal(4 * w.Scene.Container.Resolve<CoinWorth>().Value, worth));
        Assert.True(marksRight);

        // Takes a visitor who is a VIP already, or draws new trips for it until it is one, at most
        // 50 times before trying the next visitor.
        var someVip = shop.Visitors.Select(v => v.GetComponent<VipVisitor>()!).First(v => v.IsVip || Enumerable.Range(0, 50).Any(_ => { v.NewTrip(); return v.IsVip; }));
        var timer = someVip.GetComponent<WaitingTimer>()!;
        timer.StartWaitingTimer(() => { });
        Assert.Equal(5f, timer.TimeLeft);
        // A visitor on a trip of its own has its whole patience.
        var plain = shop.Visitors.Select(v => v.GetComponent<VipVisitor>()!).First(v => !v.IsVip || Enumerable.Range(0, 50).Any(_ => { v.NewTrip(); return !v.IsVip; }));
        var plainTimer = plain.GetComponent<WaitingTimer>()!;
        plainTimer.StartWaitingTimer(() => { });
        Assert.Equal(10f, plainTimer.TimeLeft);
    }
}
