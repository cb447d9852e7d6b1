/*
 * Feeds a notice list seconds by hand and compares what each advance reports as still showing, so
 * no test waits on a real clock.
 */
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Engine.Tests;

public class NoticesTests
{
    private static List<Notice> Advance(Notices notices, float seconds)
    {
        var shown = new List<Notice>();
        notices.Advance(seconds, shown);
        return shown;
    }

    [Fact]
    public void ANoticeShowsForItsSecondsThenGoes()
    {
        var notices = new Notices();
        notices.Post("Progress is not being saved.");

        Assert.Equal([new Notice("Progress is not being saved.", Notices.ShowSeconds - 1f)], Advance(notices, 1f));
        Assert.Single(Advance(notices, Notices.ShowSeconds - 1.5f));
        // The step above left 0.5 seconds, so this one lands on exactly zero, which already counts
        // as gone.
        Assert.Empty(Advance(notices, 0.5f));
    }

    [Fact]
    public void TheSameTextPostedAgainIsRenewedNotStackedAndTheOldestGiveWay()
    {
        var notices = new Notices();
        notices.Post("a");
        Advance(notices, 2f);
        notices.Post("b");
        notices.Post("a");

        Assert.Equal([("b", Notices.ShowSeconds), ("a", Notices.ShowSeconds)], Advance(notices, 0f).Select(n => (n.Text, n.SecondsLeft)));

        notices.Post("c");
        notices.Post("d");
        // Four texts were posted and three stay: b goes, because renewing a moved it behind b.
        Assert.Equal(["a", "c", "d"], Advance(notices, 0f).Select(n => n.Text));
    }
}
