using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Props;

/// <summary>The gun of a shooting-range stall: handed to the visitor taking an item there, taken back after.</summary>
public sealed class ShootingRange : Component
{
    [SceneField] private SceneObject _usedGun = null!;

    public void PickUpTheGun(SceneObject parent)
    {
        _usedGun.SetParent(parent, keepWorld: false);
        _usedGun.LocalPosition = Vector3.Zero;
        _usedGun.LocalRotation = Quaternion.Identity;
        _usedGun.SetActive(true);
    }

    public void PutTheGun()
    {
        _usedGun.SetParent(null);
        _usedGun.SetActive(false);
    }
}
