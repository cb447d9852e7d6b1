using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The one implementation of <see cref="IScene"/>: its waits run as delayed calls of the composition root and
/// end with it.</summary>
public sealed class MonoSceneInstruments : IScene
{
    [Inject] private ILog _log = null!;
    private MonoScene? _monoScene;
    private ItemPool? _moneyPool;
    private ItemPool? _boxPool;

    public void Init(MonoScene monoScene, ItemPool moneyPool, ItemPool boxPool)
    {
        _monoScene = monoScene;
        _moneyPool = moneyPool;
        _boxPool = boxPool;
    }

    public void WaitTime(float seconds, Action? whenFinish)
    {
        if (_monoScene == null)
        {
            _log.Error("WaitTime before the scene services are initialised");
            return;
        }
        if (whenFinish == null)
        {
            return;
        }
        // A plain delayed call owned by the composition root: it ends with the scene, and unlike a routine it
        // costs one small entry, which matters when every visitor's step waits this way.
        _monoScene.Scene.Timers.After(seconds, whenFinish, _monoScene);
    }

    public SceneObject? SpawnItem(SceneObject instance)
    {
        if (_monoScene == null)
        {
            _log.Error("SpawnItem before the scene services are initialised");
            return null;
        }
        return _monoScene.Scene.Instantiate(instance, null, inject: true);
    }

    public ItemPool? GetMoneyPool() => _moneyPool;

    public ItemPool? GetBoxPool() => _boxPool;
}
