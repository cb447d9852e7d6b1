using Shopkeeper.Engine;

namespace Shopkeeper.Game.Tests;

public class HostNoticesTests
{
    [Fact]
    public void EverySceneOfAHostPostsToTheHostsNotices()
    {
        var notices = new Notices();
        var host = new GameHost(ShippedLevel.Path, new MemoryKeyValueStore(), new MemoryLog(), notices: notices, templates: ShippedLevelFile.Templates);
        Assert.Same(notices, host.Scene.Container.Resolve<Notices>());

        host.Reload();

        Assert.Same(notices, host.Scene.Container.Resolve<Notices>());
    }
}
