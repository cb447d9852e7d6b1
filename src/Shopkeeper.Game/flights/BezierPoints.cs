using System.Numerics;

namespace Shopkeeper.Game.Flights;

/// <summary>The four control points of one flight arc, in order: start, first inner point, second inner point, end.
/// A value: a flight makes its own each frame and no later call can change it.</summary>
public readonly record struct BezierPoints(Vector3 P0, Vector3 P1, Vector3 P2, Vector3 P3);
