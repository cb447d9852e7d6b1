using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Game.Tests;

public class ShowedBeforeKeyTests
{
    [Fact]
    public void The_step_s_key_follows_its_id_and_its_location_after_it_was_read()
    {
        var step = new CollectFirstMoney { SaveId = "Step2" };
        Assert.Equal(SaveKeys.TutorialShowedBefore(null, "Step2"), step.ShowedBeforeKey);
        // Read again, the same text, not a new one.
        Assert.Same(step.ShowedBeforeKey, step.ShowedBeforeKey);

        step.SaveId = "Step9";
        Assert.Equal(SaveKeys.TutorialShowedBefore(null, "Step9"), step.ShowedBeforeKey);
        var bakery = new SaveLocation("bakery", IsFirst: false);
        // As the container fills it when the step's scene is a later location's.
        typeof(TutorialBase).GetField("_location", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(step, bakery);
        Assert.Equal(SaveKeys.TutorialShowedBefore(bakery, "Step9"), step.ShowedBeforeKey);
        Assert.NotEqual(SaveKeys.TutorialShowedBefore(null, "Step9"), step.ShowedBeforeKey);
    }
}
