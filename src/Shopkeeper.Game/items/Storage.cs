using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>A source of boxes of one kind: endless (the shop's storage), or handing out only what its stock holds
/// (an oven's loaves). It shows its effects when the player's charger comes in, hands pooled boxes to the player
/// and to employees, and while enabled it is one of the shop's open sources (<see cref="GoodsSources"/>).</summary>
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

    int IInteraction.Rank => 0;

    /// <summary>Where boxes are taken from: the position of the interaction effect.</summary>
    public Vector3 InteractionPosition => _interactActionParticle.SceneObject.Position;

    public string Kind => _kind;

    /// <summary>Something can be taken now: always for an endless storage.</summary>
    public bool HasGoods => _stock == null || _stock.Count > 0;

    /// <summary>Goods ready to take; null for an endless storage.</summary>
    public int? Stock => _stock?.Count;

    public SceneObject HelperPoint => _helperPoint ?? SceneObject;

    /// <summary>One inactive box from the box pool, in the look of this storage's kind, taken from the stock where
    /// there is one; null when the stock is empty.</summary>
    public SceneObject? GetItem()
    {
        if (_stock != null && !_stock.TakeOne())
        {
            return null;
        }
        var box = _IScene.TakeBox();
        if (_boxColor.A > 0f && box.ChildCount > 0 && box.GetChild(0).GetComponent<MeshRenderer>() is { } model)
        {
            model.Color = _boxColor;
        }
        return box;
    }

    protected override void OnEnable()
    {
        _staticItemCollider.OnTrigerEnter += OnChargerEnter;
        _staticItemCollider.OnTrigerExit += OnChargerExit;
        _sources.Add(this);
    }

    protected override void OnDisable()
    {
        _staticItemCollider.OnTrigerEnter -= OnChargerEnter;
        _staticItemCollider.OnTrigerExit -= OnChargerExit;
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
