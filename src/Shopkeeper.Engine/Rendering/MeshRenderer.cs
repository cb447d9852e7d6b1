using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Rendering;

/// <summary>Draws a lit primitive at its object: "box", "cylinder", "sphere", "capsule" or "plane", of
/// <see cref="Size"/> in the object's local units, centred at <see cref="Center"/>.</summary>
public sealed class MeshRenderer : Component
{
    public static readonly string[] Shapes = { "box", "cylinder", "sphere", "capsule", "plane", "cone" };

    [SceneField(OneOf = nameof(Shapes))] public string Shape { get; set; } = "box";
    [SceneField] public Color Color { get; set; } = Color.White;
    [SceneField(Min = 0)] public Vector3 Size { get; set; } = Vector3.One;
    [SceneField] public Vector3 Center { get; set; }
    /// <summary>A soft dark disc on the floor under the object.</summary>
    [SceneField] public bool Shadow { get; set; }
    /// <summary>Static geometry never moves after load, so the renderer may batch it.</summary>
    [SceneField] public bool Static { get; set; }
    /// <summary>Glow: drawn unlit, at full colour.</summary>
    [SceneField] public bool Unlit { get; set; }
    /// <summary>A tile pattern for floors: the number of tiles along x and z, 0 for none.</summary>
    [SceneField] public float Tiles { get; set; }
    [SceneField] public Color TileColor { get; set; } = new(0, 0, 0, 0.08f);
    /// <summary>How opaque it is drawn, from 0 (gone) to 1 (as its colour says): set in play to let the player be
    /// seen through what stands in front. A faded static mesh is drawn apart from the merged geometry.</summary>
    public float Fade { get; set; } = 1f;
}

/// <summary>The scene's sun: its object's forward axis is the light direction.</summary>
public sealed class DirectionalLight : Component
{
    [SceneField] public Color Color { get; set; } = Color.White;
    [SceneField] public float Intensity { get; set; } = 1f;
    [SceneField] public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);
    [SceneField] public Color Sky { get; set; } = new(0.55f, 0.75f, 0.95f);
}
