using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The shop's endless source of boxes: it shows its effects when the player's charger comes in and hands
/// pooled boxes to employees.</summary>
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

    /// <summary>One inactive box from the box pool.</summary>
    public SceneObject GetItem() => _IScene.TakeBox();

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
