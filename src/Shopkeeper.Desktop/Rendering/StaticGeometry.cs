using Raylib_cs;
using Shopkeeper.Engine;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The merged static meshes on the GPU. They are rebuilt whenever the set of static meshes on show changes
/// (an area opening switches its walls off and its floor on), which the renderer notices by comparing this frame's
/// list with the one they were built from.</summary>
internal sealed class StaticGeometry : IDisposable
{
    private readonly StaticSet _built = new();
    private readonly List<Mesh> _meshes = new();
    private List<MergedGroup> _groups = new();

    public IReadOnlyList<MergedGroup> Groups => _groups;

    public Mesh Mesh(int group) => _meshes[group];

    /// <summary>Rebuilds the merged meshes when <paramref name="statics"/> differs from what they hold.</summary>
    public void Update(List<MeshRenderer> statics, PrimitiveCache primitives)
    {
        if (!_built.Take(statics))
        {
            return;
        }
        Unload();
        _groups = StaticMerge.Build(statics, primitives);
        foreach (var g in _groups)
        {
            _meshes.Add(MeshUpload.Upload(g.Mesh));
        }
    }

    private void Unload()
    {
        foreach (var m in _meshes)
        {
            Raylib.UnloadMesh(m);
        }
        _meshes.Clear();
    }

    public void Dispose() => Unload();
}

/// <summary>The static meshes merged geometry was built from: the components on show, in order, and their colours.</summary>
internal sealed class StaticSet
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Engine.Color> _colors = new();
    private bool _taken;

    /// <summary>Takes this frame's static meshes; true when they differ from the last ones taken (or on the first
    /// call), so the merged geometry must be built again.</summary>
    public bool Take(List<MeshRenderer> statics)
    {
        if (_taken && Same(statics))
        {
            return false;
        }
        _taken = true;
        _renderers.Clear();
        _colors.Clear();
        foreach (var m in statics)
        {
            _renderers.Add(m);
            _colors.Add(m.Color);
        }
        return true;
    }

    private bool Same(List<MeshRenderer> statics)
    {
        if (statics.Count != _renderers.Count)
        {
            return false;
        }
        for (var i = 0; i < statics.Count; i++)
        {
            if (!ReferenceEquals(statics[i], _renderers[i]) || statics[i].Color != _colors[i])
            {
                return false;
            }
        }
        return true;
    }
}
