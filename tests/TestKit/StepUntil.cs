using Shopkeeper.Game;

namespace Shopkeeper.TestKit;

/// <summary>Steps a game until something holds: a step is one call of the rig's own frame, and a wait that runs
/// out fails the test naming what was awaited, so a test never goes on as if it had happened.</summary>
public static class StepUntil
{
    /// <summary>Calls <paramref name="step"/> until <paramref name="done"/> holds (checked before each step), at most
    /// <paramref name="maxSteps"/> times; the steps taken.</summary>
    public static int Until(Action step, Func<bool> done, int maxSteps, Func<string> what)
    {
        var steps = 0;
        while (!done())
        {
            Assert.True(steps < maxSteps, $"{what()} did not happen within {maxSteps} steps");
            step();
            steps++;
        }
        return steps;
    }

    /// <summary>Frames of 0.02 s (one fixed step each) until <paramref name="done"/> holds, at most
    /// <paramref name="seconds"/> of game time.</summary>
    public static int Until(this TestWorld world, Func<bool> done, string what, float seconds = 60f) =>
        Until(() => world.Step(0.02f), done, (int)Math.Round(seconds / 0.02f), () => what);

    /// <summary>Frames of 1/60 s until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    public static int Until(this GameHost host, Func<bool> done, string what, float seconds = 60f) =>
        Until(() => host.Frame(1f / 60f), done, (int)Math.Round(seconds * 60f), () => what);
}
