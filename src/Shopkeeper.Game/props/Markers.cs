using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Props;

/// <summary>Marks an object that holds a pile of items; no behaviour.</summary>
public sealed class IStack : Component
{
}

/// <summary>Marks an object that flies; no behaviour.</summary>
public sealed class ItemFlying : Component
{
}

/// <summary>Two points kept for editing the level; no behaviour.</summary>
public sealed class Line : Component
{
#pragma warning disable IDE1006 // named as the level names them
    [SceneField] private Vector3 p0;
    [SceneField] private Vector3 p1;
#pragma warning restore IDE1006

    public Vector3 P0 => p0;

    public Vector3 P1 => p1;
}
