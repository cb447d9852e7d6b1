/*
 * Tests how TutorialProvider moves through a chain of steps: when a step starts, what ends it,
 * what is remembered between runs and which chains are refused. Most tests build a TutorialChain
 * of probe steps that only count their begins and finishes, start it with Started, end a step and
 * run frames until the next one may begin. The provider keeps its index in the store under
 * TutorialNumber, and a flag under each step's save id marks it as shown for good. Tests of a
 * second run therefore hand the same store to a new chain.
 */
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Game.Tests;

public class TutorialProviderTests
{
    /// <summary>
    /// Returns the chain with its first step begun, provided that step has no delay and was not
    /// shown for good. A test that needs a longer first delay must run more frames itself.
    /// </summary>
    private static TutorialChain Started(TutorialChain chain)
    {
        chain.Begin();
        // Start: a wait of one frame, then the step's own delay (0 here), each resumed in a later frame.
        chain.Frames(2);
        return chain;
    }

    [Fact]
    public void The_next_step_starts_after_its_delay_in_wall_clock_time_even_while_game_time_stands_still()
    {
        // Only the second step has a delay, so the first begins within Started and the 2 s can be
        // measured from its end.
        var chain = Started(new TutorialChain(3, setUp: (i, t) => t.TimeToStartTutorial = i == 1 ? 2f : 0f));
        Assert.Equal(new[] { 1, 0, 0 }, chain.Begins);
        // Stops game time while Frames goes on moving the wall clock, so a delay counted in game
        // time would never run out.
        chain.Scene.Clock.TimeScale = 0f;

        chain.Steps[0].EndTutorial();
        Assert.Equal(1, chain.Steps[0].Finishes);
        // The index is saved as the step ends, before the next step has begun.
        Assert.Equal(1, chain.Store.GetInt("TutorialNumber"));
        // 0 ──one frame── 0.02 ──2000 ms── 2.02: frames of 20 ms on the wall, none of game time.
        chain.Frames(99);
        Assert.Equal(0, chain.Steps[1].Begins);
        // 99 frames make 1.98 s on the wall, just short of 2.02; three more make 2.04 and the step
        // begins.
        chain.Frames(3);
        Assert.Equal(new[] { 1, 1, 0 }, chain.Begins);
    }

    [Theory]
    [InlineData(2.5f, 2.9f, 3.06f)]
    [InlineData(1f, 0.9f, 1.06f)]
    public void A_timer_step_ends_after_its_time_rounded_up_to_whole_seconds_of_game_time(float timer, float notYet, float ended)
    {
        var chain = Started(new TutorialChain(2, setUp: (i, t) =>
        {
            // Both steps get the timer value, but only the first one's end mode uses it; the
            // second stays open so the chain stops there.
            t.EndMode = i == 0 ? TutorialEndMode.OnTimer : TutorialEndMode.OnProvider;
            t.Timer = timer;
        }));
        // For the timer of 2.5, rounded up to 3 s, this is 2.9 / 0.02 = 145 frames, and 8 more
        // lead to 3.06. Math.Round is needed because a float quotient can fall just under the
        // whole number and the cast would then drop a frame.
        chain.Frames((int)Math.Round(notYet / 0.02f));
        Assert.False(chain.Steps[0].IsEnded);
        chain.Frames((int)Math.Round((ended - notYet) / 0.02f));
        Assert.True(chain.Steps[0].IsEnded);
        Assert.Equal(1, chain.Steps[0].Finishes);
    }

    [Fact]
    public void A_timer_of_zero_ends_the_step_as_it_starts()
    {
        // No Timer is set, so the step has to begin and finish within the two frames that Started
        // runs.
        var chain = Started(new TutorialChain(2, setUp: (i, t) => t.EndMode = i == 0 ? TutorialEndMode.OnTimer : TutorialEndMode.OnProvider));
        Assert.Equal(1, chain.Steps[0].Begins);
        Assert.Equal(1, chain.Steps[0].Finishes);
        Assert.Equal(1, chain.Provider.CurrentTutorialNumber);
    }

    [Fact]
    public void A_button_step_ends_on_the_click_and_a_later_click_does_nothing()
    {
        // Filled by the setUp callback, which the TutorialChain constructor runs, so it is set
        // before the chain starts.
        UiButton? button = null;
        var chain = new TutorialChain(3, setUp: (i, t) =>
        {
            if (i == 0)
            {
                var o = new SceneObject("Ok");
                button = o.AddComponent<UiButton>();
                o.SetParent(t.SceneObject, keepWorld: false);
                t.EndMode = TutorialEndMode.OnButton;
                t.ButtonToEndTutorial = button;
            }
        });
        Started(chain);
        Assert.False(chain.Steps[0].IsEnded);

        button!.OnClick.Invoke();
        Assert.True(chain.Steps[0].IsEnded);
        chain.Frames(3);
        Assert.Equal(1, chain.Steps[1].Begins);

        // The button outlives its step. If the ended step still listened, this click could end the
        // second step and move the index to 2.
        button.OnClick.Invoke();
        Assert.False(chain.Steps[1].IsEnded);
        Assert.Equal(1, chain.Provider.CurrentTutorialNumber);
    }

    [Fact]
    public void A_custom_event_step_ends_when_its_event_is_raised_and_only_then()
    {
        var chain = Started(new TutorialChain(3, setUp: (i, t) => t.EndMode = i == 0 ? TutorialEndMode.OnCustomEvent : TutorialEndMode.OnProvider));
        chain.Frames(10);
        Assert.False(chain.Steps[0].IsEnded);

        chain.Steps[0].RaiseFinishCustomEvent();
        Assert.True(chain.Steps[0].IsEnded);
        chain.Frames(3);
        // Raised again once the second step is current: the event belongs to the first step, so it
        // must not end the one that follows.
        chain.Steps[0].RaiseFinishCustomEvent();
        Assert.False(chain.Steps[1].IsEnded);
        Assert.Equal(1, chain.Provider.CurrentTutorialNumber);
    }

    [Fact]
    public void A_provider_step_ends_only_when_asked()
    {
        var chain = Started(new TutorialChain(2));
        // 200 frames are 4 s of game and wall time, so no hidden timeout ends the step.
        chain.Frames(200);
        Assert.False(chain.Steps[0].IsEnded);
        chain.Steps[0].EndTutorial();
        Assert.True(chain.Steps[0].IsEnded);
    }

    [Fact]
    public void A_step_shown_for_good_is_skipped_in_the_next_run_and_one_that_is_not_comes_back()
    {
        // Both chains write to this store; it is what carries the flags from the first run to the
        // second.
        var store = new MemoryKeyValueStore();
        var first = Started(new TutorialChain(3, store, setUp: (i, t) => t.DisableShowingInTheNextScene = i == 0));
        first.Steps[0].EndTutorial();
        first.Frames(3);
        Assert.Equal(1, store.GetInt("IsTutorialShowedBeforeStep0"));
        first.Steps[1].EndTutorial();
        Assert.Equal(0, store.GetInt("IsTutorialShowedBeforeStep1"));
        first.Scene.Unload();

        // Step1 also ended in the first run but begins again here. What skips a step is its saved
        // flag, not the fact that it once ended.
        var second = Started(new TutorialChain(3, store, setUp: (i, t) => t.DisableShowingInTheNextScene = i == 0));
        Assert.Equal(new[] { 0, 1, 0 }, second.Begins);
        Assert.Equal(1, second.Provider.CurrentTutorialNumber);
    }

    [Fact]
    public void When_every_step_from_the_current_one_was_shown_for_good_nothing_starts()
    {
        var store = new MemoryKeyValueStore();
        for (var i = 0; i < 3; i++)
        {
            // Sets the flags by hand under ids that differ from the object names, for example
            // IsTutorialShowedBeforeStep1Id7, so the steps must look them up by save id.
            store.SetInt($"IsTutorialShowedBeforeStep{i}Id{i * 7}", 1);
        }
        // setUp runs after TutorialChain has put the object's name into SaveId, so this id
        // replaces it.
        var chain = Started(new TutorialChain(3, store, setUp: (i, t) => t.SaveId = $"Step{i}Id{i * 7}"));
        chain.Frames(50);
        Assert.Equal(new[] { 0, 0, 0 }, chain.Begins);
    }

    [Fact]
    public void Without_one_after_one_an_end_moves_the_index_on_but_shows_nothing_until_asked()
    {
        var chain = Started(new TutorialChain(3, oneAfterOne: false));
        chain.Steps[0].EndTutorial();
        chain.Frames(50);
        Assert.Equal(1, chain.Store.GetInt("TutorialNumber"));
        Assert.Equal(0, chain.Steps[1].Begins);
        // Shows the step at the current index, which the end of the first step has already moved
        // to 1.
        chain.Provider.ShowTutorial();
        chain.Frames(3);
        Assert.Equal(1, chain.Steps[1].Begins);
    }

    [Fact]
    public void Ending_the_last_step_leaves_the_index_on_it_and_starts_nothing_again()
    {
        var chain = Started(new TutorialChain(2, startIndex: 1));
        Assert.Equal(new[] { 0, 1 }, chain.Begins);
        chain.Steps[1].EndTutorial();
        // Time enough for another start: if the end began the last step again, the counts would be
        // 0 and 2.
        chain.Frames(50);
        Assert.Equal(new[] { 0, 1 }, chain.Begins);
        Assert.Equal(1, chain.Provider.CurrentTutorialNumber);
    }

    [Fact]
    public void A_start_index_past_the_chain_is_brought_to_the_last_step_with_one_log_line()
    {
        // With three steps the highest index is 2, so 5 is pulled back to 2 and that step begins
        // as usual. The log line names the rejected 5 but is not an error.
        var chain = Started(new TutorialChain(3, startIndex: 5));
        Assert.Equal(2, chain.Provider.CurrentTutorialNumber);
        Assert.Equal(new[] { 0, 0, 1 }, chain.Begins);
        Assert.Single(chain.Log.Lines, l => l.Contains("TutorialNumber 5", StringComparison.Ordinal));
        Assert.Empty(chain.Log.Errors);
    }

    [Fact]
    public void Marking_a_step_past_the_chain_logs_the_error_and_writes_nothing()
    {
        var chain = Started(new TutorialChain(2));
        var before = chain.Store.Entries();
        // 2 is the number of steps and so the first index outside the chain, whose valid indexes
        // are 0 and 1.
        chain.Provider.MarkTutorialPermanentStateAsEnded(2);
        Assert.Equal(["Tutorials list does not contains tutorial with number 2"], chain.Log.Errors);
        Assert.Equal(before, chain.Store.Entries());
        // The last valid index works although step 0 is the current one: marking does not depend
        // on which step is showing.
        chain.Provider.MarkTutorialPermanentStateAsEnded(1);
        Assert.Equal(1, chain.Store.GetInt("IsTutorialShowedBeforeStep1"));
    }

    [Fact]
    public void The_reset_lets_every_step_be_shown_again()
    {
        var chain = Started(new TutorialChain(2));
        // Both flags are set first, so the zeros checked below can only come from the reset.
        chain.Provider.MarkTutorialPermanentStateAsEnded(0);
        chain.Provider.MarkTutorialPermanentStateAsEnded(1);
        chain.Provider.ResetAllTutorialBehaviours();
        Assert.All(chain.Steps, s => Assert.Equal(0, s.IsTutorialShowedBefore));
    }

    /// <summary>
    /// Each case edits the text of a valid scene file: the first removes Step2's save id, the
    /// second gives Step5 the id that Step4 already has. Two steps under one id would share one
    /// shown flag.
    /// </summary>
    [Theory]
    [InlineData("\"saveId\": \"Step2CollectFirstMoney90\", ", "", "found none on Step2")]
    [InlineData("\"saveId\": \"Step5OnBoughtSceneItem90\"", "\"saveId\": \"Step4OnBoughtSceneItem90\"", "found two with Step4OnBoughtSceneItem90")]
    public void A_chain_whose_steps_do_not_each_have_a_save_id_of_their_own_is_refused(string find, string replace, string problem)
    {
        var text = File.ReadAllText(SavedShop.FixturePath);
        // Replace returns the text unchanged when it finds nothing, so without this check a
        // reworded fixture would fail below with a misleading "no exception" message.
        Assert.Contains(find, text, StringComparison.Ordinal);
        // The refusal comes while the scene loads, before any step could run with a missing or
        // shared key.
        var e = Assert.Throws<SceneDataException>(() => SceneLoader.Load(text.Replace(find, replace, StringComparison.Ordinal), "chain.json", GameHost.Types));
        Assert.Contains("TutorialProvider", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_step_of_another_class_under_the_same_save_id_reads_the_same_flag()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("IsTutorialShowedBeforeStep1", 1);
        var chain = new TutorialChain(2, store);
        // Sits beside the probe step on the same object but is not in the provider's list; only
        // its flag is of interest.
        var other = chain.Steps[1].SceneObject.AddComponent<OtherProbeTutorial>();
        other.SaveId = "Step1";
        chain.Begin();
        // The key is built from the save id and not from the class, so replacing a step's class
        // keeps what players have already seen.
        Assert.Equal(1, other.IsTutorialShowedBefore);
    }

    private sealed class OtherProbeTutorial : TutorialBase
    {
        public override void Begin() { }

        public override void Finish() { }
    }
}

public class TutorialEndRequestTests
{
    [Fact]
    public void A_step_that_is_not_current_cannot_end_the_current_one()
    {
        var chain = new TutorialChain(3);
        chain.Begin();
        chain.Frames(2);
        chain.Steps[0].EndTutorial();
        chain.Frames(3);
        // Makes sure the second step really is running, so that the requests below have a current
        // step they could wrongly end.
        Assert.Equal(1, chain.Steps[1].Begins);

        // A late request of the step that has ended, and one of a step still to come.
        chain.Steps[0].EndTutorial();
        // Step 2 has not begun, so its request has to be dropped just like the one from the ended
        // step 0. Either one getting through would end step 1 and move the index to 2.
        chain.Steps[2].EndTutorial();
        Assert.False(chain.Steps[1].IsEnded);
        Assert.Equal(1, chain.Provider.CurrentTutorialNumber);
    }
}
