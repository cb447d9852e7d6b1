using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Completes the wiring at scene start: the pools go to the scene services, this object becomes the anchor
/// of every flight curve.</summary>
public sealed class MonoInit : Component
{
    [SceneField] private ItemPool _moneyPool = null!;
    [SceneField] private ItemPool _boxPool = null!;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IScene _IScene = null!;
    [Inject] private IBezier _IBezier = null!;
#pragma warning restore IDE1006

    protected override void Start()
    {
        _IScene.Init(GetComponent<MonoScene>()!, _moneyPool, _boxPool);
        _IBezier.Init(SceneObject);
    }
}
