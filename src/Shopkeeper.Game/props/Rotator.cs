using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Props;

/// <summary>Spins its object about its own up axis. Unseen, the spin is only something to look at: the turns are
/// counted and made when the object is read (the scene dump) or switched off, each as it would have been made.</summary>
public sealed class Rotator : Component, ICatchUp
{
    [SceneField] private int _direction = 1;
    /// <summary>Degrees per second.</summary>
    [SceneField] private float _speed;
    // Turns not made yet, all of the same angle (kept out of the scene dump).
    private Owed _owed;

    protected override void Update()
    {
        var degrees = Scene.Clock.DeltaTime * _speed * _direction;
        if (!Scene.Unseen)
        {
            CatchUp();
            SceneObject.Rotate(Vector3.UnitY, degrees);
            return;
        }
        if (_owed.Turns > 0 && !_owed.Degrees.Equals(degrees))
        {
            CatchUp();
        }
        _owed.Degrees = degrees;
        _owed.Turns++;
    }

    protected override void OnDisable()
    {
        // Switched off, it is still read (where its children stand); a scene being let go is not.
        if (!Scene.IsUnloading)
        {
            CatchUp();
        }
    }

    public void CatchUp()
    {
        for (; _owed.Turns > 0; _owed.Turns--)
        {
            SceneObject.Rotate(Vector3.UnitY, _owed.Degrees);
        }
    }

    private struct Owed
    {
        public int Turns;
        public float Degrees;
    }
}
