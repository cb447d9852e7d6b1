using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Props;

/// <summary>Fires the gun held in a hand socket: the gun's muzzle effect is the first child of the socket's first child.</summary>
public sealed class GunAnimationEvent : Component
{
    [SceneField] private SceneObject _gunSocket = null!;

    public void Shoot()
    {
        if (_gunSocket.ChildCount == 0 || _gunSocket.GetChild(0).ChildCount == 0)
        {
            return;
        }
        _gunSocket.GetChild(0).GetChild(0).GetComponent<ParticlesPlay>()?.Shoot();
    }
}
