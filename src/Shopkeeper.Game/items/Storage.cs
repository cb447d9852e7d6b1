using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The shop's source of boxes: it shows its effects when the player's charger comes in and hands pooled
/// boxes to employees. Endless, unless a <see cref="Rack"/> on the same object counts what it holds.</summary>
public sealed class Storage : Component, IInteraction<Storage>
{
    [SceneField] private StaticItemCollider _staticItemCollider = null!;
    [SceneField] private ParticleSystem _interactActionParticle = null!;
    [SceneField] private ParticleSystem _interactionParticle = null!;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IScene _IScene = null!;
#pragma warning restore IDE1006

    int IInteraction.Rank => 0;

    /// <summary>Where boxes are taken from: the position of the interaction effect.</summary>
    public Vector3 InteractionPosition => _interactActionParticle.SceneObject.Position;

    /// <summary>One inactive item: a box from the box pool, or the rack's own kind; none while the rack is empty.</summary>
    public SceneObject? GetItem()
    {
        if (!TryGive(null, out var own))
        {
            return null;
        }
        return own ?? _IScene.TakeBox();
    }

    /// <summary>A box from the shop's pool, for a taker the storage gave one to.</summary>
    public SceneObject? GetPoolBox() => _IScene.TakeBox();

    /// <summary>Whether this storage has anything to give now: endless, or a rack holding some.</summary>
    public bool HasItems() => GetComponent<Rack>() is not { IsEmpty: true };

    /// <summary>Whether hands holding crates (true), boxes (false) or nothing (null) could take an item here now:
    /// there is one, and it is of the kind they already hold.</summary>
    public bool CanGive(bool? carriesCrates)
    {
        var rack = GetComponent<Rack>();
        if (rack is { IsEmpty: true })
        {
            return false;
        }
        return carriesCrates == null || carriesCrates == (rack?.GivesOwnItems ?? false);
    }

    /// <summary>The kind <paramref name="stack"/> holds by its arrived items: crates, boxes, or null for none.</summary>
    public static bool? KindOf(ItemStack stack) => stack.IsEmpty ? null : Crate.Is(stack.Top());

    /// <summary>Takes one item out for hands holding <paramref name="carriesCrates"/> (see <see cref="CanGive"/>):
    /// refused while a rack is empty or when the hands hold the other kind (crates and boxes are not carried
    /// together). <paramref name="own"/> is the rack's own item when it gives one; else the taker spawns a box as
    /// always.</summary>
    public bool TryGive(bool? carriesCrates, out SceneObject? own)
    {
        own = null;
        if (!CanGive(carriesCrates))
        {
            return false;
        }
        var rack = GetComponent<Rack>();
        if (rack == null)
        {
            return true;
        }
        if (!rack.Take())
        {
            return false;
        }
        own = rack.TakeOwnItem();
        return true;
    }

    protected override void OnEnable()
    {
        _staticItemCollider.OnTrigerEnter += OnChargerEnter;
        _staticItemCollider.OnTrigerExit += OnChargerExit;
    }

    protected override void OnDisable()
    {
        _staticItemCollider.OnTrigerEnter -= OnChargerEnter;
        _staticItemCollider.OnTrigerExit -= OnChargerExit;
    }

    private void OnChargerEnter(SceneObject charger)
    {
        _interactActionParticle.Play();
        _interactionParticle.Stop();
        _interactionParticle.SceneObject.SetActive(false);
    }

    private void OnChargerExit(SceneObject charger)
    {
        _interactionParticle.SceneObject.SetActive(true);
        _interactionParticle.Play();
    }
}
