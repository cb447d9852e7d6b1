/*
 * Starts a GameHost on the shipped level with a Notices object of the test's own, and checks that
 * the scene resolves that same object before and after a reload and that Run counts its messages
 * down.
 */
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;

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

    [Fact]
    public void The_host_counts_notices_down_by_its_frames_so_a_windowless_run_sees_them_go()
    {
        var notices = new Notices();
        var host = new GameHost(ShippedLevel.Path, new MemoryKeyValueStore(), new MemoryLog(), notices: notices, templates: ShippedLevelFile.Templates);
        notices.Post("hello");
        var shown = new List<Notice>();
        // 0 ──5.9 s still up── 6.1 s gone
        host.Run(5.9f);
        // Showing is given no time, so the 5.9 s and 0.2 s come from Run alone.
        notices.Showing(shown);
        Assert.Equal(["hello"], shown.Select(n => n.Text));
        host.Run(0.2f);
        notices.Showing(shown);
        // The list still held "hello" from the first look, so it is empty only because Showing
        // clears what it is given.
        Assert.Empty(shown);
    }
}
