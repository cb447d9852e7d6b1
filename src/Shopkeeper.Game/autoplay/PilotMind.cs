using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Autoplay;

/// <summary>What the autopilot does next, and when a job is done. One job at a time, kept until its end shows on
/// screen (the hands are full, the stall is full, the queue is gone, the marker is paid) or it stops getting
/// anywhere; then the next is chosen: the guide's goal while it shows one, else a marker it can afford, an upgrade
/// that pays back soon, boxes to the emptiest stall, the till while a queue waits, the fullest pile.</summary>
internal sealed class PilotMind
{
    /// <summary>A job that shows no progress for this long is given up.</summary>
    private const float NoProgressLimit = 4f;
    private const float JobLimit = 40f;
    /// <summary>How long nothing must be affordable and nothing earnable before the level is called stuck: the
    /// guide's first arrow, a coin still flying, may yet change it.</summary>
    private const float StuckAfter = 5f;

    /// <summary>A queue at an unserved till this old comes before fetching boxes; this much older, it breaks off
    /// collecting or waiting: those visitors have no patience ring, they would stand there for good.</summary>
    private const float TillFirst = 8f;
    private const float TillNow = 16f;

    /// <summary>A stall this low (or lower) calls for boxes before anything else but the till.</summary>
    private const int LowStock = 2;

    private readonly UpgradeChoice _upgrades = new();
    private Job _job;
    private Place? _place;
    private double _since;
    private double _progressAt;
    private long _progressMark;
    private bool _panelSeen;
    private double _nothingSince = double.NaN;
    private double _queueSince = double.NaN;
    /// <summary>A marker the shopkeeper stood on without paying (the wallet ran dry there): a marker takes coins
    /// only from one who steps onto it, so it is left before it is paid again.</summary>
    private Place? _stepOff;

    public enum Job
    {
        None,
        Guide,
        Pay,
        Upgrade,
        Restock,
        Fetch,
        Unload,
        Shelve,
        Serve,
        Collect,
        Wait,
    }

    public string Doing => _job == Job.None ? "nothing" : _place == null ? _job.ToString() : $"{_job} {_place.Name}";

    /// <summary>Nothing to buy, nothing to earn: no job but waiting has any point.</summary>
    public bool IsStuck { get; private set; }

    public Job Current => _job;

    public void Reset()
    {
        _nothingSince = double.NaN;
        _queueSince = double.NaN;
        _job = Job.None;
        _place = null;
        _stepOff = null;
        _panelSeen = false;
        _upgrades.Reset();
    }

    /// <summary>Every frame: the counter and the time each job takes, for judging upgrades.</summary>
    public void Observe(ShopView view, double now, float dt)
    {
        _upgrades.Observe(view, _job, dt);
        if (view.Waiting == 0 || view.HasCashier)
        {
            _queueSince = double.NaN;
        }
        else if (double.IsNaN(_queueSince))
        {
            _queueSince = now;
        }
    }

    /// <summary>How long visitors have stood at the unserved till, as the player sees the line there.</summary>
    private double QueueAge(double now) => double.IsNaN(_queueSince) ? 0 : now - _queueSince;

    /// <summary>The place to stand in this frame; null when there is none (stuck, or nothing shown yet).</summary>
    public Place? Next(ShopView view, double now)
    {
        if (_job != Job.None && (IsDone(view, now) || now - _since > JobLimit))
        {
            _job = Job.None;
        }
        if (_job == Job.None)
        {
            Choose(view, now);
        }
        return _place;
    }

    private void Start(Job job, Place? place, double now, ShopView view)
    {
        if (job != Job.Wait && job != Job.None)
        {
            _nothingSince = double.NaN;
        }
        _job = job;
        _place = place;
        _since = now;
        _panelSeen = false;
        _progressAt = now;
        _progressMark = Mark(view);
    }

    private void Choose(ShopView view, double now)
    {
        IsStuck = false;
        var money = view.Money;
        if (_stepOff != null && view.Player != null && _stepOff.IsShown && _stepOff.Holds(view.Player.Position, -Walker.Inside))
        {
            var away = view.Shown(PlaceKind.Till).Concat(view.BoxSources).FirstOrDefault(p => !p.Holds(view.Player.Position, -Walker.Inside));
            Start(Job.Wait, away, now, view);
            return;
        }
        _stepOff = null;
        var guide = view.GuideGoal();
        // A rack the guide points at wants crates carried in: they are fetched from the dock first, and boxes in the
        // hands go to the stalls before that.
        var wantsCrates = guide?.Rack is { GivesOwnItems: false } && !view.CarriesCrates;
        if (wantsCrates && view.Carried == 0 && view.Dock is { Rack.IsEmpty: false } guideDock && CrateRoom(view) > 0)
        {
            Start(Job.Unload, guideDock, now, view);
            return;
        }
        if (guide != null && !wantsCrates && Followable(view, guide))
        {
            Start(Job.Guide, guide, now, view);
            return;
        }
        if (view.Shown(PlaceKind.Marker).Where(m => m.PriceLeft <= money).MinBy(m => m.PriceLeft) is { } marker)
        {
            Start(Job.Pay, marker, now, view);
            return;
        }
        // Where no guide leads to the upgrade spot (a shop that teaches only its supply), a player finds the mark and
        // reads the panel once by themselves.
        if (view.Dock != null && !_upgrades.HasReadPanel && guide == null && view.Shown(PlaceKind.UpgradeSpot).FirstOrDefault() is { } unread)
        {
            Start(Job.Upgrade, unread, now, view);
            return;
        }
        if (_upgrades.Best(view, money) != null && view.Shown(PlaceKind.UpgradeSpot).FirstOrDefault() is { } spot)
        {
            Start(Job.Upgrade, spot, now, view);
            return;
        }
        // A bin is no stall to stock: it is where boxes nothing takes go.
        var stalls = view.Shown(PlaceKind.Stall).Where(s => !s.Stall!.TakesAnyKind).ToList();
        var bins = view.Shown(PlaceKind.Stall).Where(s => s.Stall!.TakesAnyKind);
        if (view.CarriesCrates)
        {
            if (RoomiestRack(view) is { } rack)
            {
                Start(Job.Shelve, rack, now, view);
                return;
            }
            if (bins.MinBy(b => Distance(view, b)) is { } crateBin)
            {
                // Every rack full and crates in the hands: into the bin, so the hands are free for the stalls' boxes.
                Start(Job.Restock, crateBin, now, view);
                return;
            }
        }
        else if (view.Carried > 0 && Emptiest(stalls.Where(s => s.Stall!.Kind == view.CarriedKind && !s.Stall.TakesAnyKind).ToList(), view) is { } stall)
        {
            Start(Job.Restock, stall, now, view);
            return;
        }
        else if (view.Carried > 0 && StationRoom(view, view.CarriedKind) == 0 && bins.MinBy(b => Distance(view, b)) is { } bin)
        {
            // Flour nothing can take: into the bin, so the hands are free for the loaves.
            Start(Job.Restock, bin, now, view);
            return;
        }
        if (view.Till is { IsShown: true } waitingTill && QueueAge(now) >= TillFirst)
        {
            Start(Job.Serve, waitingTill, now, view);
            return;
        }
        var storage = BoxSource(view, stalls);
        if (view.Carried == 0 && CratesWanted(view, storage) is { } dock)
        {
            Start(Job.Unload, dock, now, view);
            return;
        }
        if (storage != null && !view.CarriesCrates && view.Carried < view.Capacity && stalls.Any(s => s.Stall!.ItemCount <= LowStock))
        {
            Start(Job.Fetch, storage, now, view);
            return;
        }
        if (view.Till is { IsShown: true } till && !view.HasCashier && view.Waiting > 0)
        {
            Start(Job.Serve, till, now, view);
            return;
        }
        if (Richest(view) is { } pile)
        {
            Start(pile.Kind == PlaceKind.Till ? Job.Serve : Job.Collect, pile, now, view);
            return;
        }
        if (storage != null && !view.CarriesCrates && view.Carried < view.Capacity && stalls.Any(s => !s.Stall!.IsFilled))
        {
            Start(Job.Fetch, storage, now, view);
            return;
        }
        if (view.Carried == 0 && view.Dock is { Rack.IsEmpty: false } anyCrates && CrateRoom(view) >= view.Capacity)
        {
            Start(Job.Unload, anyCrates, now, view);
            return;
        }
        var nothing = NothingToEarn(view, stalls) && !Affordable(view, money);
        if (!nothing)
        {
            _nothingSince = double.NaN;
        }
        else if (double.IsNaN(_nothingSince))
        {
            _nothingSince = now;
        }
        IsStuck = nothing && now - _nothingSince >= StuckAfter;
        var rest = view.Till is { IsShown: true } t && !view.HasCashier ? t : storage ?? view.Till;
        Start(IsStuck ? Job.None : Job.Wait, IsStuck ? null : rest, now, view);
    }

    /// <summary>A goal the shopkeeper can do something at now: a marker only with money to pay it, a stall (or an
    /// oven's hopper) only with boxes in the hands it takes. Standing at a stall with empty hands would wait there for
    /// good: a guide's step that began after the last box landed (flour thrown into the oven on the way) waits for
    /// the next, which only the usual play fetches.</summary>
    private static bool Followable(ShopView view, Place goal) => goal.Kind switch
    {
        PlaceKind.Marker => view.Money > 0,
        PlaceKind.Stall => view.Carried > 0 && (goal.Stall!.TakesAnyKind || goal.Stall.Kind == view.CarriedKind),
        _ => true,
    };

    private bool IsDone(ShopView view, double now)
    {
        var inside = _place != null && view.Player != null && _place.Holds(view.Player.Position, Walker.Inside);
        var mark = Mark(view);
        if (mark != _progressMark || !inside)
        {
            _progressMark = mark;
            _progressAt = now;
        }
        var stalled = inside && now - _progressAt > NoProgressLimit;
        if (stalled && _place!.Kind == PlaceKind.Marker)
        {
            _stepOff = _place;
        }
        if (_job is Job.Collect or Job.Wait && QueueAge(now) >= TillNow)
        {
            return true;
        }
        return _job switch
        {
            Job.Guide => !ReferenceEquals(view.GuideGoal(), _place) || (_place!.Kind == PlaceKind.Marker && view.Money == 0) || stalled,
            // With the wallet run dry a player steps off rather than waiting on the marker for coins to trickle in
            // (in a shop whose till pays into the wallet by itself, that wait starves the stalls).
            Job.Pay => !_place!.IsShown || stalled || (view.Dock != null && view.Money == 0),
            Job.Upgrade => _panelSeen || !_place!.IsShown || (_upgrades.HasReadPanel && _upgrades.Best(view, view.Money) == null) || stalled,
            Job.Restock => view.Carried == 0 || _place!.Stall!.IsFilled || !_place.IsShown || stalled,
            Job.Fetch => view.Carried >= view.Capacity || view.Promised >= (StationRoom(view, view.CarriedKind) ?? int.MaxValue) || !_place!.IsShown || _place.Rack is { IsEmpty: true } || _place.Source?.HasItems() == false || stalled,
            Job.Unload => view.Carried >= view.Capacity || !_place!.IsShown || _place.Rack!.IsEmpty || stalled,
            Job.Shelve => !view.CarriesCrates || _place!.Rack!.Free == 0 || stalled,
            Job.Serve => (view.Waiting == 0 || view.HasCashier) && _place!.Coins == 0 || stalled || (now - _since > 15 && AnyEmpty(view)),
            Job.Collect => _place!.Coins == 0 || !_place.IsShown || stalled,
            Job.Wait => now - _since > 0.5,
            _ => true,
        };
    }

    /// <summary>A number that changes whenever the job gets somewhere: money, boxes carried, the place's own count.</summary>
    private long Mark(ShopView view)
    {
        var own = _place == null ? 0 : _place.Kind switch
        {
            PlaceKind.Stall => _place.Stall!.ItemCount,
            PlaceKind.Marker => _place.PriceLeft,
            PlaceKind.Storage when _place.Rack != null => _place.Rack.Count,
            _ => _place.Coins,
        };
        return view.Money * 1_000_003 + view.Carried * 1_009 + own + view.Waiting * 7;
    }

    /// <summary>The rack with the most room, for crates carried in; none when every rack is full.</summary>
    private static Place? RoomiestRack(ShopView view) =>
        view.BoxSources.Where(p => p.Rack is { Free: > 0 }).OrderByDescending(p => p.Rack!.Free).ThenBy(p => Distance(view, p)).FirstOrDefault();

    /// <summary>Crates the racks have room for, all together.</summary>
    private static int CrateRoom(ShopView view) => view.BoxSources.Sum(p => p.Rack?.CrateRoom ?? 0);

    /// <summary>Where boxes for the stalls come from: a source of the kind the hands hold, or else of the kind the
    /// emptiest stall (an oven's hopper among them) takes that some source has now; of those an endless storage,
    /// else the fullest rack. With kinds nowhere in the shop every source is of the one kind.</summary>
    private static Place? BoxSource(ShopView view, List<Place> stalls)
    {
        if (view.Carried > 0)
        {
            return view.Promised < (StationRoom(view, view.CarriedKind) ?? int.MaxValue) ? SourceOf(view, view.CarriedKind) : null;
        }
        foreach (var stall in stalls.Where(s => !s.Stall!.IsFilled && !Stopped(s) && !s.Stall.TakesAnyKind).OrderBy(s => s.Stall!.ItemCount).ThenBy(s => Distance(view, s)))
        {
            if (SourceOf(view, stall.Stall!.Kind) is { } source)
            {
                return source;
            }
        }
        return view.BoxSources.Where(p => p.Rack is not { IsEmpty: true } && p.Source?.HasItems() != false)
            .OrderBy(p => p.Rack == null ? 0 : 1).ThenByDescending(p => p.Rack?.Count ?? 0).ThenBy(p => Distance(view, p)).FirstOrDefault();
    }

    /// <summary>The room left for <paramref name="kind"/> where a station takes it (an oven's flour): no more is
    /// fetched than fits, since nothing in the hands can be put down anywhere else. Null for a kind only stalls take.</summary>
    private static int? StationRoom(ShopView view, string kind)
    {
        var takers = view.Shown(PlaceKind.Stall).Where(s => s.Stall!.Kind == kind).ToList();
        return takers.Any(s => s.Stall!.IsStationInput) ? takers.Sum(s => s.Stall!.ItemsToFill) : null;
    }

    /// <summary>An oven whose shelves are all full bakes nothing: sacks brought to it would stay in the hands.</summary>
    private static bool Stopped(Place stall) => stall.Stall!.GetComponent<Oven>() is { } oven && oven.Shelves.All(s => !s.HasRoom);

    /// <summary>The source of <paramref name="kind"/> to fetch from: one that has some now, an endless storage
    /// first, else the fullest rack, the nearest on a tie.</summary>
    private static Place? SourceOf(ShopView view, string kind) =>
        view.BoxSources.Where(p => p.Rack is not { IsEmpty: true } && p.Source?.HasItems() != false && (p.Source?.Kind ?? "") == kind)
            .OrderBy(p => p.Rack == null ? 0 : 1).ThenByDescending(p => p.Rack?.Count ?? 0).ThenBy(p => Distance(view, p)).FirstOrDefault();

    /// <summary>The dock, when its crates are wanted now: the racks hold less than a load (or nothing to take
    /// boxes from), or the dock is full and a truck may be waiting.</summary>
    private static Place? CratesWanted(ShopView view, Place? source)
    {
        // Crates taken with no rack to put them in would tie the hands up: only with room for a whole load.
        if (view.Dock is not { Rack: { IsEmpty: false } dockRack } dock || CrateRoom(view) < view.Capacity)
        {
            return null;
        }
        var inRacks = view.BoxSources.Sum(p => p.Rack?.Count ?? 0);
        return source == null || inRacks < view.Capacity * 2 || dockRack.Free == 0 ? dock : null;
    }

    private static bool AnyEmpty(ShopView view) => view.Shown(PlaceKind.Stall).Any(s => s.Stall!.ItemCount == 0);

    private static Place? Emptiest(List<Place> stalls, ShopView view) =>
        stalls.Where(s => !s.Stall!.IsFilled)
            .OrderBy(s => s.Stall!.ItemCount)
            .ThenBy(s => Distance(view, s))
            .FirstOrDefault();

    private static Place? Richest(ShopView view) =>
        view.Places.Where(p => p.IsShown && p.Holder != null && p.Coins > 0)
            .OrderByDescending(p => p.Coins)
            .ThenBy(p => Distance(view, p))
            .FirstOrDefault();

    private static float Distance(ShopView view, Place p) =>
        view.Player == null ? 0f : System.Numerics.Vector3.Distance(view.Player.Position, p.Center);

    private bool Affordable(ShopView view, long money) =>
        view.Shown(PlaceKind.Marker).Any(m => m.PriceLeft <= money) || _upgrades.AnyAffordable(money);

    /// <summary>Nothing on screen will ever bring money: no open stall, no dropper, no coin lying anywhere.</summary>
    private static bool NothingToEarn(ShopView view, List<Place> stalls) =>
        stalls.Count == 0 && !view.Shown(PlaceKind.Dropper).Any() && !view.Places.Any(p => p.IsShown && p.Coins > 0);

    /// <summary>While the panel is open: where to click next, if anywhere yet.</summary>
    public System.Numerics.Vector2? PanelClick(ShopView view, UpgradePanel panel, double now)
    {
        _panelSeen = true;
        return _upgrades.Click(view, panel, now);
    }
}
