using System.Numerics;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>Which static meshes the merged geometry holds. A static mesh is merged where it stands; one that moves
/// (a storage growing in, a stall popping open) is drawn as a moving mesh from its object every frame until it has
/// held still for <see cref="SettleFrames"/> frames, and is merged again there. So what is drawn always follows the
/// object's own transform and visibility, and the merge is rebuilt only when an object starts or stops moving, is
/// shown or hidden, or changes colour. Between frames it keeps its lists, so a steady frame allocates nothing.</summary>
internal sealed class StaticSet
{
    /// <summary>Frames a moved static mesh must hold still before it is merged again: an ease that lingers on a value
    /// for a frame does not rebuild the merge twice.</summary>
    public const int SettleFrames = 3;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Engine.Rendering.Color> _colors = new();
    private readonly List<Matrix4x4> _transforms = new();
    private readonly List<MeshRenderer> _merged = new();
    private Dictionary<MeshRenderer, Seen> _seen = new();
    private Dictionary<MeshRenderer, Seen> _seenBefore = new();
    private bool _taken;

    private readonly record struct Seen(Matrix4x4 Transform, int StillFrames);

    /// <summary>The static meshes the merged geometry is to hold, as of the last <see cref="Take"/>.</summary>
    public List<MeshRenderer> Merged => _merged;

    /// <summary>Takes this frame's static meshes: those that moved lately go to <paramref name="moving"/> (drawn from
    /// their objects), the rest to <see cref="Merged"/>. True when the merged set differs from the last one taken (or
    /// on the first call), so the merged geometry must be built again.</summary>
    public bool Take(List<MeshRenderer> statics, List<MeshRenderer> moving)
    {
        (_seen, _seenBefore) = (_seenBefore, _seen);
        _seen.Clear();
        _merged.Clear();
        foreach (var m in statics)
        {
            var transform = MeshBounds.Transform(m);
            // A mesh newly on show is merged at once (an area's floor appearing); one that moved since the last frame
            // starts counting again.
            var still = SettleFrames;
            if (_seenBefore.TryGetValue(m, out var before))
            {
                still = before.Transform == transform ? Math.Min(before.StillFrames + 1, SettleFrames) : 0;
            }
            _seen[m] = new Seen(transform, still);
            // A faded one is see-through: drawn with the moving meshes, which blend.
            (still >= SettleFrames && m.Fade >= 1f ? _merged : moving).Add(m);
        }
        if (_taken && Same())
        {
            return false;
        }
        _taken = true;
        _renderers.Clear();
        _colors.Clear();
        _transforms.Clear();
        foreach (var m in _merged)
        {
            _renderers.Add(m);
            _colors.Add(m.Color);
            _transforms.Add(_seen[m].Transform);
        }
        return true;
    }

    private bool Same()
    {
        if (_merged.Count != _renderers.Count)
        {
            return false;
        }
        for (var i = 0; i < _merged.Count; i++)
        {
            var m = _merged[i];
            if (!ReferenceEquals(m, _renderers[i]) || m.Color != _colors[i] || _seen[m].Transform != _transforms[i])
            {
                return false;
            }
        }
        return true;
    }
}
