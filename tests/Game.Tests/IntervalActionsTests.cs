using Shopkeeper.Game.Characters;

namespace Shopkeeper.Game.Tests;

/// <summary>A helper's timed load and throws: the moments each action falls due and the run ends, stepped at 64 Hz (a frame time a float holds exactly)
/// with actions half a second apart and the end a second after the last.</summary>
public sealed class IntervalActionsTests
{
    // What each attempt does, in order (true: done, false: nothing to take); the moments, in frames of 1/64 s, of
    // each attempt and of the end.
    [Theory]
    // Three done: at 0.5, 1.0 and 1.5 s, the end at 2.5 s.
    [InlineData(3, "TTT", "32 64 96", 160)]
    // None to be had at first: the timing starts over from that frame, so the first comes half a second later.
    [InlineData(2, "FTT", "32 64 96", 160)]
    // The source ran dry after one: the run is shortened to it, and ends a second after it.
    [InlineData(3, "TF", "32 64", 96)]
    public void Actions_fall_due_an_interval_apart_and_the_run_ends_a_while_after_the_last(int count, string outcomes, string attempts, int end)
    {
        var tried = new List<int>();
        var frame = 0;
        var run = new IntervalActions(0.5f, 1f, () =>
        {
            tried.Add(frame);
            return tried.Count <= outcomes.Length && outcomes[tried.Count - 1] == 'T';
        });
        run.Start(count);
        var ended = -1;
        for (frame = 1; frame <= 1000 && ended < 0; frame++)
        {
            if (run.Step(1f / 64f))
            {
                ended = frame;
            }
        }

        Assert.Equal(attempts, string.Join(' ', tried));
        Assert.Equal(end, ended);
        Assert.False(run.IsRunning);
    }
}
