/*
 * Exercises Goals on saves whose guide is over: GuideDone starts a game, marks each tutorial as
 * shown and closes it, and a test then starts again on the same store. Goals advance by opening
 * four stalls or by calling TillPaid on the till. The outcome is read from the Goals component,
 * the wallet, the saved keys and the panel's lines.
 */
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Returning;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Game.Tests;

/// <summary>The shipped hall's goals: hidden while the guide runs, three at a time after it, each paying its reward
/// once, replaced by the next, and kept across a restart.</summary>
public class GoalsTests
{
    private static Goals GoalsOf(GameHost host) => host.Scene.FindComponent<Goals>()!;

    /// <summary>A save with the guide over, as a player has it after the first minutes.</summary>
    private static MemoryKeyValueStore GuideDone()
    {
        var store = new MemoryKeyValueStore();
        var host = ShippedLevel.Start(store);
        host.Run(0.5f);
        foreach (var t in host.Scene.FindComponent<TutorialProvider>()!.Tutorials)
        {
            t.IsTutorialShowedBefore = 1;
        }
        // Closed before the store is handed on, so the first host is finished with it when a test
        // starts another on the same save.
        host.Close();
        return store;
    }

    [Fact]
    public void While_the_guide_runs_no_goal_shows_and_none_pays()
    {
        var host = ShippedLevel.Start();
        host.Run(5f);
        // With the guide over, these four stalls complete the Stalls4 goal, so a Reached of 0 here
        // comes from the guide and not from a lack of progress.
        ShippedLevel.Open(host, "/Hall/Stalls/Stall1", "/Hall/Stalls/Stall2", "/Hall/Stalls/Stall3", "/Hall/Stalls/Stall4");
        host.Run(1f);
        Assert.False(GoalsOf(host).IsShown);
        Assert.Equal(0, GoalsOf(host).Reached);
    }

    [Fact]
    public void A_shop_that_had_reached_goals_before_there_were_any_takes_them_as_done_without_paying()
    {
        var store = GuideDone();
        var host = ShippedLevel.Start(store);
        host.Run(0.1f);
        // Opened 0.1 s after the start, where the paying test below first waits 0.5 s. The goal
        // counts as reached, yet the wallet and the goals account stay as they were.
        ShippedLevel.Open(host, "/Hall/Stalls/Stall1", "/Hall/Stalls/Stall2", "/Hall/Stalls/Stall3", "/Hall/Stalls/Stall4");
        var before = host.Scene.Container.Resolve<IMoneyTransaction>().Value;
        host.Run(0.5f);
        Assert.Equal(1, GoalsOf(host).Reached);
        Assert.Equal(before, host.Scene.Container.Resolve<IMoneyTransaction>().Value);
        Assert.Equal(0, store.GetLong(MoneyAccount.Goals.Key));
    }

    [Fact]
    public void A_goal_reached_pays_its_reward_once_the_next_takes_its_place_and_it_stays_reached_after_a_restart()
    {
        var store = GuideDone();
        var host = ShippedLevel.Start(store);
        host.Run(0.5f);
        var goals = GoalsOf(host);
        Assert.True(goals.IsShown);
        Assert.Equal(["Stalls4", "Serve30", "Upgrades2"], goals.Active.Select(g => g.SceneObject.Name));
        var wallet = host.Scene.Container.Resolve<IMoneyTransaction>();
        var before = wallet.Value;

        ShippedLevel.Open(host, "/Hall/Stalls/Stall1", "/Hall/Stalls/Stall2", "/Hall/Stalls/Stall3", "/Hall/Stalls/Stall4");
        host.Run(0.1f);
        // The balance was read before the stalls opened, so a difference of exactly 10 also shows
        // that opening them here takes nothing from the wallet.
        Assert.Equal(before + 10, wallet.Value);
        Assert.Equal(10, store.GetLong(MoneyAccount.Goals.Key));
        Assert.Equal(["Serve30", "Upgrades2", "Staff1"], goals.Active.Select(g => g.SceneObject.Name));
        host.Run(1f);
        Assert.Equal(before + 10, wallet.Value);
        host.Close();

        // Reached stays reached: the restart neither pays it again nor shows it.
        var again = ShippedLevel.Start(store);
        again.Run(0.5f);
        Assert.Equal(1, GoalsOf(again).Reached);
        Assert.Equal("Serve30", GoalsOf(again).Active[0].SceneObject.Name);
        // The running total paid for goals is still 10; a second payment after the restart would
        // make it 20.
        Assert.Equal(10, store.GetLong(MoneyAccount.Goals.Key));
    }

    [Fact]
    public void Visitors_served_at_the_till_count_towards_a_goal_and_the_count_is_saved()
    {
        var store = GuideDone();
        var host = ShippedLevel.Start(store);
        host.Run(0.5f);
        var till = host.Scene.FindComponent<CashBox>()!;
        for (var i = 0; i < 3; i++)
        {
            // Called directly in place of a visitor paying. No frame runs before the asserts, so
            // both the count and its saved value must follow at once.
            till.TillPaid();
        }
        var serve = GoalsOf(host).Active.Single(g => g.Kind == "visitors");
        Assert.Equal(3, GoalsOf(host).Progress(serve));
        Assert.Equal(3, store.GetLong(SaveKeys.GoalsServed(null)));
    }

    [Fact]
    public void The_panel_s_lines_follow_each_goal_s_count_and_move_up_when_one_is_reached()
    {
        var store = GuideDone();
        var host = ShippedLevel.Start(store);
        host.Run(0.5f);
        var goals = GoalsOf(host);
        // The panel's lines are private and found by name, so renaming the field still compiles
        // but breaks this test when it runs.
        var lines = (List<UiText>)typeof(Goals).GetField("_lines", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(goals)!;
        // The count is capped at the target: 5 against a target of 4 would read 4/4.
        string Expected(Goal g) => $"{g.Text}  {MoneyText.Format(Math.Min(goals.Progress(g), g.Target))}/{MoneyText.Format(g.Target)}  +{MoneyText.Format(g.Reward)}";
        void AllShown()
        {
            // Walks the panel's lines rather than the goals, so a line with no goal left for it
            // must be blank.
            for (var i = 0; i < lines.Count; i++)
            {
                Assert.Equal(i < goals.Active.Count ? Expected(goals.Active[i]) : "", lines[i].Text);
            }
        }
        AllShown();
        var serve = goals.Active.Single(g => g.Kind == "visitors");
        var till = host.Scene.FindComponent<CashBox>()!;
        till.TillPaid();
        till.TillPaid();
        host.Run(0.1f);
        // The two spaces before the 2 keep a count such as 12 from matching.
        Assert.Contains($"  2/{MoneyText.Format(serve.Target)}  ", lines[goals.Active.ToList().IndexOf(serve)].Text);
        AllShown();

        ShippedLevel.Open(host, "/Hall/Stalls/Stall1", "/Hall/Stalls/Stall2", "/Hall/Stalls/Stall3", "/Hall/Stalls/Stall4");
        host.Run(0.1f);
        Assert.Equal("Serve30", goals.Active[0].SceneObject.Name);
        AllShown();
    }
}
