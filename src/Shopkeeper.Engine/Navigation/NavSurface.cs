using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;

namespace Shopkeeper.Engine.Navigation;

/// <summary>The ground the scene's navigation agents walk on: a rectangle of <see cref="Size"/> centred on this
/// object, at its height, laid out in square cells of <see cref="CellSize"/>. Without one the grid covers the static
/// solids and a few units around them. It also holds how much planning a frame may do.</summary>
public sealed class NavSurface : Component, ISceneDataCheck
{
    /// <summary>More cells than this would take hundreds of megabytes once goals are searched on them.</summary>
    public const int MaxCells = 1_000_000;

    /// <summary>Width along x and depth along z.</summary>
    [SceneField(Min = 0)] public Vector2 Size { get; set; } = new(40f, 40f);

    [SceneField(Min = 0.05)] public float CellSize { get; set; } = 0.25f;

    /// <summary>The radius every agent keeps away from solids.</summary>
    [SceneField(Min = 0)] public float AgentRadius { get; set; } = 0.35f;

    /// <summary>Solids that stand lower than this above the ground are in the way; those above it are not.</summary>
    [SceneField(Min = 0.1)] public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Grid cells path searches may close in one frame, all agents together.</summary>
    [SceneField(Min = 1)] public int SearchBudget { get; set; } = 3000;

    /// <summary>Paths handed out in one frame, all agents together.</summary>
    [SceneField(Min = 1)] public int PlansPerFrame { get; set; } = 24;

    /// <summary>Goals whose searches are kept for the agents that follow.</summary>
    [SceneField(Min = 1, Max = 1024)] public int GoalFields { get; set; } = 32;

    public (string Field, string Problem)? CheckSceneData()
    {
        var cells = Math.Ceiling(Size.X / CellSize) * Math.Ceiling(Size.Y / CellSize);
        return cells > MaxCells
            ? ("size", $"expected at most {MaxCells:#,0} cells of {CellSize:0.###}, found {cells:#,0} for {Size.X:0.###} × {Size.Y:0.###}")
            : null;
    }

    protected internal override void OnEnable() => NavWorld.Of(Scene).Use(this);

    protected internal override void OnDisable() => NavWorld.Of(Scene).Leave(this);
}
