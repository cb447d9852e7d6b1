using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The composition root: binds the scene's shared services, one instance each, under their own type and
/// every interface they implement.</summary>
public sealed class MonoScene : Component, ISceneInstaller
{
    [Inject] private Container _diContainer = null!;

    public void InstallBindings(Container container)
    {
        _diContainer = container;
        container.Bind<MonoSceneInstruments>();
        container.Bind<Wallet>();
        container.Bind<BezierCurve>();
        // The scene's visitor manager is bound here, as the instance it is, once visitors come to the shop.
        container.Bind<StallContainer>();
    }
}
