using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Flights;

/// <summary>The flight arc shared by every flying object: a cubic curve whose inner points stand above its ends.</summary>
public interface IBezier
{
    void Init(SceneObject transform);

    /// <summary>Start, start + up·height, end + up·height, end.</summary>
    BezierPoints SetPoints(Vector3 startPosition, Vector3 endPosition, float height);

    /// <summary>The point at progress <paramref name="t"/>, clamped to [0, 1], mapped through the anchor.</summary>
    Vector3 GetPoint(in BezierPoints points, float t);
}
