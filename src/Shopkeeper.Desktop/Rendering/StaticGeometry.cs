using Raylib_cs;
using Shopkeeper.Engine;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The merged static meshes on the GPU. They are rebuilt whenever the set of static meshes on show changes
/// (an area opening switches its walls off and its floor on), which the renderer notices by comparing this frame's
/// list with the one they were built from.</summary>
internal sealed class StaticGeometry : IDisposable
{
    private readonly List<MeshRenderer> _built = new();
    private readonly List<Engine.Color> _builtColors = new();
    private readonly List<Mesh> _meshes = new();
    private List<MergedGroup> _groups = new();

    public IReadOnlyList<MergedGroup> Groups => _groups;

    public int Rebuilds { get; private set; }

    public Mesh Mesh(int group) => _meshes[group];

    /// <summary>Rebuilds the merged meshes when <paramref name="statics"/> differs from what they hold.</summary>
    public void Update(List<MeshRenderer> statics, PrimitiveCache primitives)
    {
        if (Same(statics))
        {
            return;
        }
        Unload();
        _built.Clear();
        _builtColors.Clear();
        foreach (var m in statics)
        {
            _built.Add(m);
            _builtColors.Add(m.Color);
        }
        _groups = StaticMerge.Build(statics, primitives);
        foreach (var g in _groups)
        {
            _meshes.Add(MeshUpload.Upload(g.Mesh));
        }
        Rebuilds++;
    }

    private bool Same(List<MeshRenderer> statics)
    {
        if (statics.Count != _built.Count || Rebuilds == 0)
        {
            return false;
        }
        for (var i = 0; i < statics.Count; i++)
        {
            if (!ReferenceEquals(statics[i], _built[i]) || statics[i].Color != _builtColors[i])
            {
                return false;
            }
        }
        return true;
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
