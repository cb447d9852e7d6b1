using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Player;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Returning;
using Shopkeeper.Game.Stalls;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Game.Autoplay;

/// <summary>What a place on the floor is for, as a player tells it by looking.</summary>
public enum PlaceKind
{
    Storage,
    Stall,
    Marker,
    Till,
    Pile,
    Dropper,
    UpgradeSpot,
}

/// <summary>A place the shopkeeper stands in to do something: the floor its trigger volume covers, and what owns it.</summary>
public sealed class Place(PlaceKind kind, SceneObject owner, Collider volume)
{
    public PlaceKind Kind { get; } = kind;
    public SceneObject Owner { get; } = owner;
    public Collider Volume { get; } = volume;

    public Stall? Stall { get; } = owner.GetComponent<Stall>();

    /// <summary>The count of a rack or of the dock, as its label shows it; none for an endless storage.</summary>
    public Rack? Rack { get; } = owner.GetComponent<Rack>();

    /// <summary>The storage of a source of boxes (an oven's shelf among them), whose sign and count show its kind
    /// and whether it has any.</summary>
    public Storage? Source { get; } = owner.GetComponent<Storage>();

    /// <summary>The dock, where the crates the trucks bring lie.</summary>
    public bool IsDock => Rack is { GivesOwnItems: true };
    public BuyingComponent? Marker { get; } = owner.GetComponent<BuyingComponent>();

    /// <summary>The money holder of a till, a pile or a dropper.</summary>
    public IMoneyCollector? Holder { get; } = owner.GetComponent<IMoneyCollector>();

    /// <summary>On the floor now: shown, and its volume there to step into.</summary>
    public bool IsShown => Volume.IsActiveAndEnabled;

    /// <summary>The middle of the floor the volume covers.</summary>
    public Vector3 Center
    {
        get
        {
            var (min, max) = Volume.GroundBounds();
            var c = (min + max) * 0.5f;
            return new Vector3(c.X, 0f, c.Y);
        }
    }

    private Vector3? _standPoint;

    /// <summary>Where to stand: the middle of the volume's floor, or where that is in something solid, the clear
    /// point inside it nearest to the middle. Found once; the floor of a place does not move.</summary>
    public Vector3 StandPoint(NavWorld navigation, float margin)
    {
        if (_standPoint is { } known)
        {
            return known;
        }
        var (min, max) = Volume.GroundBounds();
        var m = MathF.Min(margin, MathF.Min(max.X - min.X, max.Y - min.Y) * 0.3f) + 0.05f;
        var center = Center;
        var best = center;
        var bestDistance = float.MaxValue;
        const int Steps = 8;
        for (var i = 0; i <= Steps; i++)
        {
            for (var j = 0; j <= Steps; j++)
            {
                var p = new Vector3(min.X + m + (max.X - min.X - 2 * m) * i / Steps, 0f, min.Y + m + (max.Y - min.Y - 2 * m) * j / Steps);
                var d = Vector3.DistanceSquared(p, center);
                if (d < bestDistance && navigation.IsStandable(p))
                {
                    best = p;
                    bestDistance = d;
                }
            }
        }
        _standPoint = best;
        return best;
    }

    /// <summary>Whether <paramref name="p"/> stands inside the volume by at least <paramref name="margin"/> (less
    /// for a small volume, so there is always an inside).</summary>
    public bool Holds(Vector3 p, float margin)
    {
        var (min, max) = Volume.GroundBounds();
        var m = MathF.Min(margin, MathF.Min(max.X - min.X, max.Y - min.Y) * 0.3f);
        return p.X >= min.X + m && p.X <= max.X - m && p.Z >= min.Y + m && p.Z <= max.Y - m;
    }

    /// <summary>Coins lying on the holder, as the pile shows them.</summary>
    public int Coins => Holder switch
    {
        CashBox c => CoinsOn(c.MoneySpot),
        EOrder d => CoinsOn(d.MoneySpot),
        MoneySceneStack s => CoinsOn(s.MoneySpot),
        _ => 0,
    };

    /// <summary>The coins a pile shows: a loose pile's are its children, a grid pile's lie on its places.</summary>
    public static int CoinsOn(MoneySpot spot)
    {
        var o = spot.SceneObject;
        var n = 0;
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (!child.ActiveSelf)
            {
                continue;
            }
            n += spot.IsDeleteWithoutParent ? 1 : ActiveChildren(child);
        }
        return n;
    }

    private static int ActiveChildren(SceneObject o)
    {
        var n = 0;
        for (var i = 0; i < o.ChildCount; i++)
        {
            n += o.GetChild(i).ActiveSelf ? 1 : 0;
        }
        return n;
    }

    /// <summary>The money still to pay, as the marker's label shows it.</summary>
    public int PriceLeft => Marker == null ? 0 : Marker.PriceToBuy - Marker.FinalPrice;

    /// <summary>What a level designer calls it: the name of the stall or area it opens, else the owner's.</summary>
    public string Name => Kind == PlaceKind.Marker && Owner.Parent != null ? Owner.Parent.Name : Owner.Name;

    public override string ToString() => $"{Kind} {Name}";
}

/// <summary>The shop as the player sees it: the places to stand in, the shopkeeper, the money counter, the upgrade
/// panel and the guide's arrows. Found once per scene, from the level's own objects; what is shown, how full a
/// stall is, what a marker still costs and how many wait in a queue are read as they stand, each frame.</summary>
public sealed class ShopView
{
    private readonly List<Place> _places = new();
    private readonly List<SceneObject> _arrows = new();

    private ShopView(Scene scene)
    {
        Scene = scene;
        foreach (var o in scene.AllObjects())
        {
            if (o.GetComponent<Collider>() is { IsTrigger: true } volume && OwnerOf(o) is { } owner)
            {
                _places.Add(new Place(KindOf(owner.Owner), owner.Owner, volume));
            }
            if (o.GetComponent<TutorialArrow>() != null)
            {
                _arrows.Add(o);
            }
        }
        Player = scene.FindComponent<MovementController>()?.SceneObject;
        Charger = scene.FindComponent<ItemCharger>();
        Wallet = scene.Container.TryResolve(typeof(IMoneyTransaction), out var w) ? w as IMoneyTransaction : null;
        Panel = scene.FindComponent<UpgradePanel>();
        Away = scene.FindComponent<AwayEarnings>();
        _tills = _places.Where(p => p.Kind == PlaceKind.Till).ToList();
    }

    public Scene Scene { get; }
    public IReadOnlyList<Place> Places => _places;
    public SceneObject? Player { get; }
    public ItemCharger? Charger { get; }
    public IMoneyTransaction? Wallet { get; }
    public UpgradePanel? Panel { get; }

    /// <summary>The panel of what the shop earned while the player was away, when the level has one.</summary>
    public AwayEarnings? Away { get; }
    private readonly List<Place> _tills;

    /// <summary>The till as a player looks at it: of those on the floor, the one with the longest line (the first on a
    /// tie, and the first of all while none shows).</summary>
    public Place? Till
    {
        get
        {
            Place? best = null;
            var most = -1;
            foreach (var t in _tills)
            {
                var waiting = t.Owner.GetComponent<VisitorQueue>()?.Count ?? 0;
                if (t.IsShown && waiting > most)
                {
                    best = t;
                    most = waiting;
                }
            }
            return best ?? _tills.FirstOrDefault();
        }
    }

    public VisitorQueue? TillQueue => Till?.Owner.GetComponent<VisitorQueue>();

    public static ShopView Of(Scene scene) => new(scene);

    public long Money => Wallet?.Value ?? 0;

    /// <summary>Boxes in the shopkeeper's hands and how many fit, as the "count/capacity" display shows.</summary>
    public int Carried => Charger?.ItemStack.CountInStack ?? 0;
    public int Capacity => Charger?.Capacity ?? 0;

    /// <summary>Boxes in the hands and on their way into them.</summary>
    public int Promised => Charger?.ItemStack.InteractionCount ?? 0;

    /// <summary>The kind of the boxes in the hands, as they look; the unnamed kind while they are empty.</summary>
    public string CarriedKind => Charger?.ItemStack.Kind ?? "";

    /// <summary>What the shopkeeper carries is crates from the dock (they look like crates).</summary>
    public bool CarriesCrates => Charger != null && Crate.Is(Charger.ItemStack.Top());

    /// <summary>Storages the shopkeeper takes boxes for the stalls from: endless ones and racks, not the dock.</summary>
    public IEnumerable<Place> BoxSources => Shown(PlaceKind.Storage).Where(p => !p.IsDock);

    /// <summary>The dock, when the level has one on the floor.</summary>
    public Place? Dock => Shown(PlaceKind.Storage).FirstOrDefault(p => p.IsDock);

    /// <summary>The shopkeeper cannot walk now (the panel is open, the camera shows something).</summary>
    public bool IsHeld => Player?.GetComponent<MovementController>()?.IsControllerBlocked ?? true;

    public bool HasCashier => Till?.Holder is CashBox { IsCasierBought: true };

    public int Waiting => TillQueue?.Count ?? 0;

    public IEnumerable<Place> Shown(PlaceKind kind) => _places.Where(p => p.Kind == kind && p.IsShown);

    /// <summary>The place the guide's arrow stands over, while one shows.</summary>
    public Place? GuideGoal()
    {
        foreach (var a in _arrows)
        {
            if (!a.ActiveInHierarchy || a.LocalScale.X < 0.5f)
            {
                continue;
            }
            var at = a.Position;
            Place? best = null;
            var bestDistance = float.MaxValue;
            foreach (var p in _places)
            {
                var c = p.Center;
                var d = (c.X - at.X) * (c.X - at.X) + (c.Z - at.Z) * (c.Z - at.Z);
                if (p.IsShown && d < bestDistance)
                {
                    best = p;
                    bestDistance = d;
                }
            }
            if (best != null)
            {
                return best;
            }
        }
        return null;
    }

    private readonly record struct Owned(SceneObject Owner);

    private static Owned? OwnerOf(SceneObject volume)
    {
        for (var o = volume; o != null; o = o.Parent)
        {
            if (o.GetComponent<Storage>() != null || o.GetComponent<Stall>() != null || o.GetComponent<BuyingComponent>() != null
                || o.GetComponent<IMoneyCollector>() != null || o.GetComponent<UpgradePlace>() != null)
            {
                return new Owned(o);
            }
        }
        return null;
    }

    private static PlaceKind KindOf(SceneObject owner) =>
        owner.GetComponent<Storage>() != null ? PlaceKind.Storage
        : owner.GetComponent<Stall>() != null ? PlaceKind.Stall
        : owner.GetComponent<BuyingComponent>() != null ? PlaceKind.Marker
        : owner.GetComponent<CashBox>() != null ? PlaceKind.Till
        : owner.GetComponent<EOrder>() != null ? PlaceKind.Dropper
        : owner.GetComponent<MoneySceneStack>() != null ? PlaceKind.Pile
        : PlaceKind.UpgradeSpot;
}
