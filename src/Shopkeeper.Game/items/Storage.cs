using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Items;

/// <summary>A source of boxes of one kind: it shows its effects when the player's charger comes in and hands boxes
/// to the player and to employees. Endless, unless it hands out only what a stock holds (an oven's loaves) or a
/// <see cref="Rack"/> on the same object counts what it holds. While enabled it is one of the shop's open sources
/// (<see cref="GoodsSources"/>).</summary>
public sealed class Storage : Component, IInteraction<Storage>
{
    [SceneField] private StaticItemCollider _staticItemCollider = null!;
    [SceneField] private ParticleSystem _interactActionParticle = null!;
    [SceneField] private ParticleSystem _interactionParticle = null!;
    /// <summary>The kind of goods it gives; the unnamed kind ("") in a level of one kind.</summary>
    [SceneField] private string _kind = "";
    /// <summary>The colour its boxes' models take, so a box shows its kind; unset (fully clear) keeps the model's own.</summary>
    [SceneField] private Color _boxColor;
    /// <summary>What it holds, where it is not endless.</summary>
    [SceneField] private IGoodsStock? _stock;
    /// <summary>Where a helper stands to load; the storage's own place when unset.</summary>
    [SceneField] private SceneObject? _helperPoint;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IScene _IScene = null!;
#pragma warning restore IDE1006
    [Inject] private GoodsSources _sources = null!;

    int IInteraction.Rank => InteractionRanks.Storage;

    /// <summary>Where boxes are taken from: the position of the interaction effect.</summary>
    public Vector3 InteractionPosition => _interactActionParticle.SceneObject.Position;

    public string Kind => _kind;

    /// <summary>Goods ready to take from its stock; null for a storage without one.</summary>
    public int? Stock => _stock?.Count;

    public SceneObject HelperPoint => _helperPoint ?? SceneObject;

    /// <summary>One inactive item: a box from the box pool, or the rack's own kind; none while the rack or the
    /// stock is empty.</summary>
    public SceneObject? GetItem()
    {
        if (!TryGive(null, out var own))
        {
            return null;
        }
        return own ?? GetPoolBox();
    }

    /// <summary>A box from the shop's pool in the look of this storage's kind, for a taker the storage gave one to.</summary>
    public SceneObject? GetPoolBox()
    {
        var box = _IScene.TakeBox();
        if (_boxColor.A > 0f && box.ChildCount > 0 && box.GetChild(0).GetComponent<MeshRenderer>() is { } model)
        {
            model.Color = _boxColor;
        }
        return box;
    }

    /// <summary>Whether this storage has anything to give now: endless, or a rack or a stock holding some.</summary>
    public bool HasItems() => GetComponent<Rack>() is not { IsEmpty: true } && (_stock == null || _stock.Count > 0);

    /// <summary>Whether <paramref name="stack"/> could take an item here now: there is one, it is of the kind the
    /// stack already holds, and of the sort (crate or box) it holds.</summary>
    public bool CanGive(ItemStack stack)
    {
        if (!HasItems() || !stack.CanTake(_kind))
        {
            return false;
        }
        var rack = GetComponent<Rack>();
        return stack.IsEmpty || Crate.Is(stack.Top()) == (rack?.GivesOwnItems ?? false);
    }

    /// <summary>Takes one item out for <paramref name="stack"/>: refused while a rack or the stock is empty or when
    /// the stack already holds another kind (crates and boxes are not carried together either).
    /// <paramref name="own"/> is the rack's own item when it gives one; else the taker takes a pool box
    /// (<see cref="GetPoolBox"/>).</summary>
    public bool TryGive(ItemStack? stack, out SceneObject? own)
    {
        own = null;
        if (stack != null && !CanGive(stack))
        {
            return false;
        }
        if (_stock != null && !_stock.TakeOne())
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
        _staticItemCollider.OnTrigerEnter.Subscribe(OnChargerEnter);
        _staticItemCollider.OnTrigerExit.Subscribe(OnChargerExit);
        _sources.Add(this);
    }

    protected override void OnDisable()
    {
        _staticItemCollider.OnTrigerEnter.Unsubscribe(OnChargerEnter);
        _staticItemCollider.OnTrigerExit.Unsubscribe(OnChargerExit);
        _sources.Remove(this);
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
