using Shopkeeper.Engine.Timing;

namespace Shopkeeper.Game.Tutorials;

// Starting steps: the show routine on wall-clock milliseconds, the preparation, the countdown and the groups.
public sealed partial class TutorialProvider
{
    private IEnumerator<IWait?> ShowRoutine()
    {
        if (CurrentTutorial!.IsTutorialShowedBefore > 0)
        {
            MoveNext();
        }
        if (CurrentTutorial!.IsTutorialShowedBefore > 0)
        {
            yield break;
        }
        var n = CurrentTutorialNumber;
        // The waits are whole wall-clock milliseconds, so a paused or slowed game still shows the next step; the
        // 1001 keeps the first wait a hair longer than the delay it stands for.
        if (n + 1 < Tutorials.Count && Tutorials[n + 1].TimeToStartTutorial > 0 && CurrentTutorial.IsEnded)
        {
            yield return new WaitRealMilliseconds(Math.Truncate(Tutorials[n + 1].TimeToStartTutorial * 1001.0));
        }
        else
        {
            yield return new WaitRealMilliseconds(Math.Truncate(Scene.Clock.DeltaTime * 1000.0));
        }
        if (CurrentTutorial != null && CurrentTutorial.IsEnded)
        {
            MoveNext();
        }
        if (CurrentTutorial!.IsEnded && CurrentTutorialNumber >= LastIndex)
        {
            yield break;
        }
        yield return new WaitRealMilliseconds(Math.Truncate(CurrentTutorial.TimeToStartTutorial * 1000.0));
        StartCurrent();
    }

    private void StartCurrent()
    {
        CreateTutorialObject();
        var t = CurrentTutorial!;
        t.OnStartEvent.Invoke();
        StartTutorialLifetime(t);
    }

    private void CreateTutorialObject()
    {
        var t = CurrentTutorial!;
        if (!t.IsActiveAndEnabled)
        {
            t = CopyOf(t);
            CurrentTutorial = t;
        }
        t.IsEnded = false;
        t.SubscribeToCustomEvents();
        t.SubscribeToBaseEvents();
    }

    // A copy at the entry's place, at the top of the scene and running; it has no sequencer link, as scene data
    // does not carry one.
    private TutorialBase CopyOf(TutorialBase entry)
    {
        var o = entry.SceneObject;
        var copy = Scene.Instantiate(o, parent: null, inject: true, active: true);
        copy.Position = o.Position;
        copy.Rotation = o.Rotation;
        var index = 0;
        foreach (var c in o.Components)
        {
            if (c == entry)
            {
                break;
            }
            index++;
        }
        return (TutorialBase)copy.Components[index];
    }

    private void StartTutorialLifetime(TutorialBase tutorial)
    {
        if (tutorial.EndMode == TutorialEndMode.OnTimer)
        {
            StartRoutine(Countdown(tutorial.Timer));
        }
    }

    // Whole seconds of game time, so a countdown of 2.5 ends after 3; it ends whatever step is current by then.
    private IEnumerator<IWait?> Countdown(float seconds)
    {
        var elapsed = 0f;
        while (elapsed < seconds)
        {
            yield return new WaitSeconds(1f);
            elapsed += 1f;
        }
        EndTutorial();
    }

    /// <summary>Shows copies of the given group templates together; they are not wired to the sequencer, so only the
    /// calls set up in the level run.</summary>
    public void ShowTutorialsSynchronously(int[] indices)
    {
        CurrentSynchronousTutorials ??= new List<TutorialBase>();
        CurrentSynchronousTutorials.Clear();
        foreach (var i in indices)
        {
            CurrentSynchronousTutorials.Add(CopyOf(SynchronousTutorials[i]));
        }
        foreach (var copy in CurrentSynchronousTutorials)
        {
            copy.IsLoadedSynchonously = true;
            copy.OnStartEvent.Invoke();
            StartTutorialLifetime(copy);
        }
    }

    public void EndTutorialsSynchronously()
    {
        if (CurrentSynchronousTutorials == null)
        {
            return;
        }
        foreach (var copy in CurrentSynchronousTutorials)
        {
            if (copy.SceneObject.Scene == null)
            {
                continue;
            }
            copy.OnStartEvent.RemoveAllListeners();
            copy.IsEnded = true;
            copy.OnFinishEvent.Invoke();
            copy.OnFinishEvent.RemoveAllListeners();
        }
        CurrentSynchronousTutorials.Clear();
    }
}
