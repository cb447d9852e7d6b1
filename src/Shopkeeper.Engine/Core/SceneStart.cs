using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Injection;

namespace Shopkeeper.Engine.Core;

/// <summary>The scene's start: bindings, the check that every required service is bound, injection, then the
/// creation, enable and start steps.</summary>
public sealed partial class Scene
{
    /// <summary>Scene start: the installers' bindings, then injection into every component, then all creation steps,
    /// then all enable steps, then all start steps. A required [Inject] field of any component (templates too) with
    /// nothing bound refuses the start with a <see cref="SceneDataException"/> naming the object, the component and
    /// the field, before any step has run.</summary>
    public void Begin()
    {
        if (IsStarted)
        {
            return;
        }
        foreach (var o in AllObjects())
        {
            foreach (var c in o.Components)
            {
                if (c is ISceneInstaller installer)
                {
                    Install(installer, o.Path);
                }
            }
        }
        RefuseMissingBindings();
        foreach (var o in AllObjects())
        {
            foreach (var c in o.Components)
            {
                Container.Inject(c);
            }
        }
        IsStarted = true;
        var active = _roots.Where(r => r.ActiveInHierarchy).ToList();
        Activate(active);
        RunPendingStarts();
    }

    private void Install(ISceneInstaller installer, string path)
    {
        try
        {
            installer.InstallBindings(Container);
        }
        catch (MissingBindingException e)
        {
            throw MissingBinding(path, installer.GetType().Name, e.Owner.Name + "." + e.Member.Name, e.Member);
        }
    }

    private void RefuseMissingBindings()
    {
        foreach (var o in AllObjects())
        {
            RefuseMissingBindings(o, () => o.Path);
        }
        foreach (var (name, template) in Templates)
        {
            foreach (var o in template.SelfAndDescendants())
            {
                RefuseMissingBindings(o, () => "$" + name + o.Path[(template.Name.Length + 1)..]);
            }
        }
    }

    /// <summary>Refuses the first component of <paramref name="o"/> with a required service unbound; the object's
    /// path is made only then.</summary>
    private void RefuseMissingBindings(SceneObject o, Func<string> path)
    {
        foreach (var c in o.Components)
        {
            if (Container.FirstMissing(c.GetType()) is { } missing)
            {
                throw MissingBinding(path(), c.GetType().Name, missing.Name, missing);
            }
        }
    }

    private SceneDataException MissingBinding(string path, string component, string field, InjectMember member)
    {
        var place = string.Join(": ", new[] { Source, path, component, field }.Where(p => !string.IsNullOrEmpty(p)));
        return new SceneDataException($"{place}: expected a bound {member.Type.Name} service, found nothing bound (the field is required)");
    }
}
