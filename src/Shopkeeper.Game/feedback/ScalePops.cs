using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Tweens;

namespace Shopkeeper.Game.Feedback;

/// <summary>Short scale bounces: an object swells to a share larger and back to its own size. A bounce started on
/// an object already bouncing starts again from its own size. The slots are made once, so a bounce allocates
/// nothing; past the slots, the oldest bounce ends early.</summary>
public sealed class ScalePops
{
    private readonly SceneObject?[] _targets;
    private readonly Vector3[] _rest;
    private readonly float[] _age;
    private float _scale = 1.2f;
    private float _time = 0.25f;

    public ScalePops(int slots)
    {
        _targets = new SceneObject?[slots];
        _rest = new Vector3[slots];
        _age = new float[slots];
    }

    /// <summary>How much larger an object grows at the top of a bounce (1.2 is a fifth larger), and how long a
    /// bounce lasts in seconds.</summary>
    public void Shape(float scale, float time)
    {
        _scale = scale;
        _time = MathF.Max(time, 1e-3f);
    }

    /// <summary>Bounces <paramref name="target"/>, unless it is hidden (scaled to nothing) or another animation
    /// moves its scale.</summary>
    public void Pop(SceneObject target, TweenSystem tweens)
    {
        var free = -1;
        for (var i = 0; i < _targets.Length; i++)
        {
            if (_targets[i] == target)
            {
                _age[i] = 0f;
                return;
            }
            if (free < 0 && _targets[i] == null)
            {
                free = i;
            }
        }
        if (target.LocalScale == Vector3.Zero || tweens.IsTweening(target))
        {
            return;
        }
        if (free < 0)
        {
            free = Oldest();
            End(free);
        }
        _targets[free] = target;
        _rest[free] = target.LocalScale;
        _age[free] = 0f;
    }

    /// <summary>The scale <paramref name="target"/> rests at when it is bouncing, else its own.</summary>
    public Vector3 RestOf(SceneObject target)
    {
        var i = Array.IndexOf(_targets, target);
        return i < 0 ? target.LocalScale : _rest[i];
    }

    public void Step(float dt)
    {
        for (var i = 0; i < _targets.Length; i++)
        {
            if (_targets[i] is not { } target)
            {
                continue;
            }
            _age[i] += dt;
            if (_age[i] >= _time)
            {
                End(i);
                continue;
            }
            var swell = 1f + (_scale - 1f) * MathF.Sin(MathF.PI * _age[i] / _time);
            target.LocalScale = _rest[i] * swell;
        }
    }

    private int Oldest()
    {
        var oldest = 0;
        for (var i = 1; i < _targets.Length; i++)
        {
            if (_age[i] > _age[oldest])
            {
                oldest = i;
            }
        }
        return oldest;
    }

    private void End(int i)
    {
        _targets[i]!.LocalScale = _rest[i];
        _targets[i] = null;
    }
}
