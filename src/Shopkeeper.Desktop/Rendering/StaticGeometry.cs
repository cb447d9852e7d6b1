using Raylib_cs;
using Shopkeeper.Desktop.Rendering.Meshes;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The merged static meshes on the GPU. They are rebuilt whenever the set of static meshes to merge changes
/// (an area opening switches its walls off and its floor on, a revealed storage starts or ends growing in), which
/// <see cref="StaticSet"/> notices by comparing this frame's meshes with the ones they were built from.</summary>
internal sealed class StaticGeometry : IDisposable
{
    private readonly StaticSet _built = new();
    private readonly List<Mesh> _meshes = new();
    private List<MergedGroup> _groups = new();

    public IReadOnlyList<MergedGroup> Groups => _groups;

    public Mesh Mesh(int group) => _meshes[group];

    /// <summary>Rebuilds the merged meshes when the static meshes to merge differ from what they hold; static meshes
    /// that are moving are added to <paramref name="moving"/> to be drawn from their objects.</summary>
    public void Update(List<MeshRenderer> statics, List<MeshRenderer> moving, PrimitiveCache primitives)
    {
        if (!_built.Take(statics, moving))
        {
            return;
        }
        Unload();
        _groups = StaticMerge.Build(_built.Merged, primitives);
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
