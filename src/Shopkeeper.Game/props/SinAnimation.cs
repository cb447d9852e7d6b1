using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Props;

/// <summary>Bobs an object up and down; the phase restarts exactly at 0 each cycle. Unseen, the bob is only
/// something to look at: the phase runs on and the object is put where it shows when it is read (the scene dump) or
/// switched off.</summary>
public sealed class SinAnimation : Component, ICatchUp
{
    [SceneField] private SceneObject _mesh = null!;
    [SceneField] private float _amplitude = 1f;
    /// <summary>Bobs per second.</summary>
    [SceneField] private float _speed = 1f;
    private float _time;
    // The phase last shown but not yet put on the object (kept out of the scene dump).
    private Owed _owed;

    protected override void Update()
    {
        _time += Scene.Clock.DeltaTime * _speed;
        _owed = new Owed { Phase = _time, Made = true };
        if (!Scene.Unseen)
        {
            CatchUp();
        }
        if (_time >= 1f)
        {
            _time = 0f;
        }
    }

    protected override void OnDisable() => CatchUp();

    public void CatchUp()
    {
        if (!_owed.Made)
        {
            return;
        }
        _owed.Made = false;
        _mesh.LocalPosition = Vector3.UnitY * (MathF.Sin(_owed.Phase * 2f * MathF.PI) * _amplitude);
    }

    private struct Owed
    {
        public float Phase;
        public bool Made;
    }
}
