using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The scene's flight curve. Point arrays come from a small ring and are reused: every caller reads its
/// array in the same step it asked for it, long before the ring comes round again, so flights allocate nothing.</summary>
public sealed class BezierCurve : IBezier
{
    private const int RingSize = 64;
    private readonly Vector3[][] _ring = new Vector3[RingSize][];
    private int _next;
    private SceneObject? _transform;

    public BezierCurve()
    {
        for (var i = 0; i < RingSize; i++)
        {
            _ring[i] = new Vector3[4];
        }
    }

    public void Init(SceneObject transform) => _transform = transform;

    public Vector3[] SetPoints(Vector3 startPosition, Vector3 endPosition, float height)
    {
        var points = _ring[_next];
        _next = (_next + 1) % RingSize;
        var up = Vector3.UnitY * height;
        points[0] = startPosition;
        points[1] = startPosition + up;
        points[2] = endPosition + up;
        points[3] = endPosition;
        return points;
    }

    public Vector3 GetPoint(Vector3[] points, float t)
    {
        var b = Bezier.GetPoint(points[0], points[1], points[2], points[3], t);
        return _transform == null ? b : _transform.TransformPoint(b);
    }

    public Vector3 GetVelocity(Vector3[] points, float t)
    {
        var d = Bezier.GetFirstDerivative(points[0], points[1], points[2], points[3], t);
        return _transform == null ? d : _transform.TransformPoint(d) - _transform.Position;
    }
}
