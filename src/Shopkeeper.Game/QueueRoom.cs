using System.Globalization;
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Stalls;
using Shopkeeper.Game.Supply;

namespace Shopkeeper.Game;

/// <summary>The level check that every queue has a place for everyone who can come, that visitors can walk to
/// each of those places, and that the line runs from place to place without crossing a wall or a counter. It looks at the level as it stands once everything is bought (every area's walls gone and
/// floors shown, every stall's counter in place), since that is when the lines are longest: the cash box's line
/// may hold every visitor the flow brings, a stall's as many as it has slots, at most everyone.</summary>
public static class QueueRoom
{
    /// <summary>Opens everything in <paramref name="scene"/> (it is no use for play afterwards) and returns one
    /// line for each queue place visitors could not reach, naming the queue and the place; empty when all is well.</summary>
    public static List<string> Problems(Scene scene)
    {
        var problems = new List<string>();
        var objects = scene.AllObjects().ToList();
        // Each object's parts looked up by their sealed types, once a walk: a level holds thousands of objects.
        VisitorManager? flow = null;
        var stalls = new List<Stall>();
        foreach (var o in objects)
        {
            flow ??= First<VisitorManager>(o);
            if (First<Stall>(o) is { } s)
            {
                stalls.Add(s);
            }
        }
        if (flow == null)
        {
            return problems;
        }
        OpenEverything(objects, stalls);
        // A station's input (an oven's hopper, a bin) brings nobody.
        var visitors = flow.MaxVisitorsFor(stalls.Count(s => !s.IsStationInput));
        var navigation = NavWorld.Of(scene);
        navigation.Rebuild();
        var from = flow.ExitPosition.Position;
        foreach (var o in objects)
        {
            if (First<VisitorQueue>(o) is not { } queue)
            {
                continue;
            }
            var places = First<Stall>(o) is { } stall ? Math.Min(stall.ItemsCount, visitors) : visitors;
            var previous = Vector3.Zero;
            for (var i = 0; i < places; i++)
            {
                var place = queue.GetVisitorPosition(i);
                var problem = !navigation.CanReach(from, place) ? "cannot be reached from " + flow.ExitPosition.Path
                    : i > 0 && !navigation.IsLineClear(previous, place) ? $"is cut off from place {i} by a solid"
                    : null;
                if (problem != null)
                {
                    problems.Add(string.Format(CultureInfo.InvariantCulture,
                        "{0}#VisitorQueue: place {1} of the {2} it needs, at ({3:0.##}, {4:0.##}), {5}",
                        o.Path, i + 1, places, place.X, place.Z, problem));
                }
                previous = place;
            }
        }
        SupplyProblems(objects, navigation, problems);
        return problems;
    }

    /// <summary>The supply's ways, with everything bought: each truck drives from the road to the dock without
    /// going through a solid, and the forklifts can drive from the dock to every rack.</summary>
    private static void SupplyProblems(List<SceneObject> objects, NavWorld navigation, List<string> problems)
    {
        foreach (var o in objects)
        {
            if (First<DeliveryTruck>(o) is { } truck && !navigation.IsLineClear(truck.RoadPoint.Position, truck.DockPoint.Position))
            {
                problems.Add($"{o.Path}#DeliveryTruck: the way from {truck.RoadPoint.Path} to {truck.DockPoint.Path} is cut by a solid");
            }
            if (First<ForkliftManager>(o) is not { } forklifts)
            {
                continue;
            }
            foreach (var rack in forklifts.Racks)
            {
                var at = rack.GetComponent<Storage>()?.InteractionPosition ?? rack.Landing.Position;
                if (!navigation.CanReach(forklifts.Dock.InteractionPosition, at))
                {
                    problems.Add(string.Format(CultureInfo.InvariantCulture, "{0}#ForkliftManager: the rack {1} at ({2:0.##}, {3:0.##}) cannot be reached from the dock",
                        o.Path, rack.SceneObject.Path, at.X, at.Z));
                }
            }
        }
    }

    /// <summary>The first part of <paramref name="o"/> that is a <typeparamref name="T"/>, as
    /// <see cref="SceneObject.GetComponent{T}"/> finds it, for a sealed type: the test is a plain comparison of
    /// types, where the shared generic one goes through the runtime's cast helper for every part of every object.</summary>
    private static T? First<T>(SceneObject o)
        where T : Component
    {
        if (!typeof(T).IsSealed)
        {
            return o.GetComponent<T>();
        }
        var parts = o.Components;
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].GetType() == typeof(T))
            {
                return (T)parts[i];
            }
        }
        return null;
    }

    private static void OpenEverything(List<SceneObject> objects, List<Stall> stalls)
    {
        foreach (var o in objects)
        {
            if (First<ShopBuySpot>(o) is { IsGameReload: false } spot)
            {
                foreach (var shown in spot.ItemsToActive)
                {
                    shown.SetActive(true);
                }
                foreach (var hidden in spot.ItemsToDisable)
                {
                    hidden.SetActive(false);
                }
            }
        }
        foreach (var stall in stalls)
        {
            stall.ItemToActivate.SetActive(true);
        }
    }
}
