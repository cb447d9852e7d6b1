using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Flights;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game;

/// <summary>Binds the scene services with the level's two pools before anything is injected (as the composition
/// root <see cref="MonoScene"/> says), so a component that needs a pool has it from its first step; at start this
/// object becomes the anchor of every flight curve.</summary>
public sealed class MonoInit : Component, ISceneInstaller
{
    [SceneField] private ItemPool _moneyPool = null!;
    [SceneField] private ItemPool _boxPool = null!;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IBezier _IBezier = null!;
#pragma warning restore IDE1006

    public void InstallBindings(Container container)
    {
        MonoScene.BindSceneServices(container, this, _moneyPool, _boxPool);
    }

    protected override void Start() => _IBezier.Init(SceneObject);
}
