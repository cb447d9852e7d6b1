using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Input;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>What one frame draws, gathered in one walk of the scene in hierarchy order (parents before children, so
/// screen elements stack as the scene lists them). The lists are kept between frames, so a frame allocates nothing.</summary>
internal sealed class DrawList
{
    /// <summary>Meshes that may move: drawn from their objects every frame.</summary>
    public List<MeshRenderer> Meshes { get; } = new();
    /// <summary>Meshes the level marks static: merged once and drawn from the merged geometry.</summary>
    public List<MeshRenderer> StaticMeshes { get; } = new();
    /// <summary>Meshes, static or not, with a blob shadow under them.</summary>
    public List<MeshRenderer> Shadows { get; } = new();
    public List<ParticleSystem> Particles { get; } = new();
    /// <summary>World-space labels: <see cref="WorldText"/> and <see cref="WorldImage"/>.</summary>
    public List<Component> WorldLabels { get; } = new();
    /// <summary>Boxes of the world that labels keep clear of on the screen.</summary>
    public List<KeepLabelsOff> LabelShields { get; } = new();
    /// <summary>Screen elements (<see cref="UiRect"/>s) and joysticks, in drawing order.</summary>
    public List<Component> Ui { get; } = new();
    // Elements under a UiOnTop, appended to Ui once the walk is done.
    private readonly List<Component> _onTop = new();
    private int _onTopDepth;
    public DirectionalLight? Light { get; private set; }

    public void Collect(Scene scene)
    {
        Meshes.Clear();
        StaticMeshes.Clear();
        Shadows.Clear();
        Particles.Clear();
        WorldLabels.Clear();
        LabelShields.Clear();
        Ui.Clear();
        _onTop.Clear();
        Light = null;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i]);
        }
        Ui.AddRange(_onTop);
    }

    private void Visit(SceneObject o)
    {
        if (!o.ActiveSelf)
        {
            return;
        }
        var components = o.Components;
        var onTop = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiOnTop { Enabled: true })
            {
                onTop = true;
                _onTopDepth++;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled)
            {
                continue;
            }
            switch (c)
            {
                case MeshRenderer m: AddMesh(m); break;
                case ParticleSystem p: Particles.Add(p); break;
                case WorldText or WorldImage: WorldLabels.Add(c); break;
                case KeepLabelsOff shield: LabelShields.Add(shield); break;
                case UiRect or FloatingJoystick: (_onTopDepth > 0 ? _onTop : Ui).Add(c); break;
                case DirectionalLight l: Light ??= l; break;
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i]);
        }
        if (onTop)
        {
            _onTopDepth--;
        }
    }

    private void AddMesh(MeshRenderer m)
    {
        (m.Static ? StaticMeshes : Meshes).Add(m);
        if (m.Shadow)
        {
            Shadows.Add(m);
        }
    }
}
