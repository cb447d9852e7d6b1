using System.Numerics;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Supply;

namespace Shopkeeper.Game.Autoplay;

/// <summary>Which upgrade or hire pays back soonest, judged from what the autopilot has seen: the panel's entries
/// (name, price, purchases made) as they read when the panel was last open, the money it earns a minute, and how
/// its own time splits between the till, the storage and the stalls. An entry is worth buying when the money it
/// frees repays its price before the markers on the floor could be paid without it: then it brings the end of the
/// location nearer instead of putting it off.</summary>
internal sealed class UpgradeChoice
{
    /// <summary>Game seconds over which the income and the time shares are averaged.</summary>
    private const float Window = 120f;
    /// <summary>With no marker left to pay, an entry must repay its price within this many game seconds.</summary>
    public const float Horizon = 300f;
    private const float ClickEvery = 0.3f;

    private readonly Dictionary<UpgradeButtonView, Seen> _seen = new();
    private long _lastMoney = -1;
    private double _lastClick = double.NegativeInfinity;
    private float _income;
    private float _serve;
    private float _carry;
    private float _fetch;
    private float _haul;
    private float _starved;
    private float _played;

    /// <summary>An entry as the panel showed it.</summary>
    private readonly record struct Seen(string Effect, int Price, int Count, int Max);

    public void Reset()
    {
        _seen.Clear();
        _lastMoney = -1;
        _income = _serve = _carry = _fetch = _haul = _starved = _played = 0f;
    }

    /// <summary>Money earned a minute, averaged.</summary>
    public float IncomePerMinute => _income * 60f;

    public void Observe(ShopView view, PilotMind.Job job, float dt)
    {
        var money = view.Money;
        var earned = _lastMoney >= 0 && money > _lastMoney ? money - _lastMoney : 0;
        _lastMoney = money;
        if (dt <= 0f)
        {
            return;
        }
        _played += dt;
        var k = MathF.Min(1f, dt / MathF.Min(Window, MathF.Max(_played, 1f)));
        _income += (earned / dt - _income) * k;
        _serve += ((job == PilotMind.Job.Serve ? 1f : 0f) - _serve) * k;
        _carry += ((job is PilotMind.Job.Fetch or PilotMind.Job.Restock ? 1f : 0f) - _carry) * k;
        _fetch += ((job == PilotMind.Job.Fetch ? 1f : 0f) - _fetch) * k;
        _haul += ((job is PilotMind.Job.Unload or PilotMind.Job.Shelve ? 1f : 0f) - _haul) * k;
        _starved += ((Starved(view) ? 1f : 0f) - _starved) * k;
        if (view.Panel is { IsOpen: true } panel)
        {
            Remember(panel.StaffButtonViews);
            Remember(panel.UpgradeButtonViews);
        }
    }

    private void Remember(IReadOnlyList<UpgradeButtonView> entries)
    {
        foreach (var e in entries)
        {
            // Only a page that is shown can be read.
            if (e.SceneObject.ActiveInHierarchy)
            {
                _seen[e] = new Seen(EffectOf(e), e.ActualPrice, e.UpgradeCount, e.CountToUpgrade);
            }
        }
    }

    /// <summary>What buying the entry does, as the call the level binds to it.</summary>
    private static string EffectOf(UpgradeButtonView e) =>
        e.OnBuyAction.SceneCalls.Count > 0 ? e.OnBuyAction.SceneCalls[0].Method.Name : "";

    /// <summary>Whether the panel has been read at all.</summary>
    public bool HasReadPanel => _seen.Count > 0;

    public bool AnyAffordable(long money) => _seen.Values.Any(s => s.Count < s.Max && s.Price <= money);

    /// <summary>The affordable entry that pays back soonest within the horizon; null for none.</summary>
    public UpgradeButtonView? Best(ShopView view, long money)
    {
        UpgradeButtonView? best = null;
        var bestPayback = HorizonFor(view, money);
        foreach (var (entry, seen) in _seen)
        {
            if (seen.Count >= seen.Max || seen.Price > money)
            {
                continue;
            }
            var gain = GainPerSecond(view, seen);
            if (gain <= 0f)
            {
                continue;
            }
            var payback = seen.Price / gain;
            if (payback < bestPayback)
            {
                best = entry;
                bestPayback = payback;
            }
        }
        return best;
    }

    /// <summary>How long paying every marker on the floor takes at today's income.</summary>
    private float HorizonFor(ShopView view, long money)
    {
        var left = view.Shown(PlaceKind.Marker).Sum(m => (long)m.PriceLeft) - money;
        if (!view.Shown(PlaceKind.Marker).Any())
        {
            return Horizon;
        }
        return _income <= 0f ? 0f : MathF.Max(0f, left / _income);
    }

    /// <summary>Money a second the entry frees: the share of the autopilot's own time it takes over, earning at
    /// the rate the shop earns now. Hires take over walking with boxes, the cashier the till; the shopkeeper's own
    /// upgrades shorten trips.</summary>
    private float GainPerSecond(ShopView view, Seen seen)
    {
        var helpers = HelperCount();
        var capacity = Math.Max(view.Capacity, 1);
        var freed = seen.Effect switch
        {
            nameof(EmployeeManager.CasierBuy) => _serve,
            nameof(EmployeeManager.CarryBuy) => _carry * 0.6f / (helpers + 1),
            nameof(EmployeeManager.SpeedUp) or nameof(EmployeeManager.MoreBox) => helpers == 0 ? 0f : _carry * 0.15f * helpers / (helpers + 1),
            nameof(ItemCharger.UpgradeCapasity) => _carry * 0.5f / (capacity + 1),
            nameof(ItemCharger.UpgradeSpeed) => _fetch * 0.2f,
            nameof(ForkliftManager.ForkliftBuy) => _haul * 0.7f / (Count(nameof(ForkliftManager.ForkliftBuy)) + 1),
            nameof(ForkliftManager.ForkliftLoad) => Count(nameof(ForkliftManager.ForkliftBuy)) == 0 ? 0f : _haul * 0.2f,
            nameof(DeliveryTruck.MoreCrates) or nameof(DeliveryTruck.MoreTrucks) => _starved * 0.35f,
            _ => 0f,
        };
        return freed * _income;
    }

    private int HelperCount() => Count(nameof(EmployeeManager.CarryBuy));

    /// <summary>How many times the entry doing <paramref name="effect"/> has been bought, as the panel last read.</summary>
    private int Count(string effect) => _seen.Values.Where(s => s.Effect == effect).Select(s => s.Count).DefaultIfEmpty(0).First();

    /// <summary>The dock stands empty and the racks hold little: the shop waits on the trucks.</summary>
    private static bool Starved(ShopView view) =>
        view.Dock is { Rack.IsEmpty: true } && view.BoxSources.Sum(p => p.Rack?.Count ?? int.MaxValue / 4) < Math.Max(view.Capacity, 1) * 2;

    /// <summary>The next click on the open panel: the best entry's price button (its tab first when its page is
    /// not shown), or once nothing is worth buying, the close button; a page never read is looked at first.</summary>
    public Vector2? Click(ShopView view, UpgradePanel panel, double now)
    {
        if (now - _lastClick < ClickEvery)
        {
            return null;
        }
        var screen = view.Scene.Input.ScreenSize;
        UiButton? button;
        if (panel.UpgradeButtonViews.Concat(panel.StaffButtonViews).FirstOrDefault(e => !_seen.ContainsKey(e)) is { } unread)
        {
            button = TabOf(panel, unread);
        }
        else if (Best(view, view.Money) is { } best)
        {
            button = best.SceneObject.ActiveInHierarchy ? best.SceneObject.GetComponentInChildren<UiButton>() : TabOf(panel, best);
        }
        else
        {
            button = ButtonCalling(panel, nameof(UpgradePanel.OnPanelClose));
        }
        // A page that cannot be reached or a button not there: the panel is closed rather than held open.
        if (button == null || !button.IsActiveAndEnabled)
        {
            button = ButtonCalling(panel, nameof(UpgradePanel.OnPanelClose));
        }
        if (button == null || !button.IsActiveAndEnabled)
        {
            return null;
        }
        _lastClick = now;
        var r = button.ScreenRect(screen);
        return new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
    }

    private static UiButton? TabOf(UpgradePanel panel, UpgradeButtonView entry) =>
        ButtonCalling(panel, panel.StaffButtonViews.Contains(entry)
            ? nameof(UpgradePanel.OnStaffButtonClick)
            : nameof(UpgradePanel.OnUpgradeBuuttonClick));

    /// <summary>The panel's button that does <paramref name="method"/> when pressed, as a player knows the X
    /// closes and a tab shows its page.</summary>
    private static UiButton? ButtonCalling(UpgradePanel panel, string method)
    {
        foreach (var o in panel.SceneObject.SelfAndDescendants())
        {
            if (o.GetComponent<UiButton>() is { } b && b.OnClick.SceneCalls.Any(c => c.Method.Name == method && ReferenceEquals(c.Target, panel)))
            {
                return b;
            }
        }
        return null;
    }
}
