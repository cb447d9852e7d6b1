using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Flights;

/// <summary>The scene's flight curve. It keeps only its anchor: the points of an arc are a value the caller holds,
/// so one curve serves every flight at once and flights allocate nothing.</summary>
public sealed class BezierCurve : IBezier
{
    private SceneObject? _transform;

    public void Init(SceneObject transform) => _transform = transform;

    public BezierPoints SetPoints(Vector3 startPosition, Vector3 endPosition, float height)
    {
        var up = Vector3.UnitY * height;
        return new BezierPoints(startPosition, startPosition + up, endPosition + up, endPosition);
    }

    public Vector3 GetPoint(in BezierPoints points, float t)
    {
        var b = Bezier.GetPoint(points.P0, points.P1, points.P2, points.P3, t);
        return _transform == null ? b : _transform.TransformPoint(b);
    }

    public Vector3 GetVelocity(in BezierPoints points, float t)
    {
        var d = Bezier.GetFirstDerivative(points.P0, points.P1, points.P2, points.P3, t);
        return _transform == null ? d : _transform.TransformPoint(d) - _transform.Position;
    }
}
