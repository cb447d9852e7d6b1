using Shopkeeper.Engine.Animation;

namespace Shopkeeper.Engine.Tests;

/// <summary>An animator's parameters read and written by handle or by name alike; only the names written count, so a
/// handle taken early changes nothing the dump of the animator shows.</summary>
public sealed class AnimatorParameterTests
{
    private readonly Animator _animator = new();

    [Fact]
    public void AHandleAndTheNameReachTheSameValueAndKindsKeepTheirOwnNames()
    {
        var blend = _animator.FloatParameter("Blend");
        var carrying = _animator.BoolParameter("Blend");

        _animator.SetFloat(blend, 0.75f);
        _animator.SetBool("Other", true);

        Assert.Equal(0.75f, _animator.GetFloat("Blend"));
        Assert.Equal(blend, _animator.FloatParameter("Blend"));
        Assert.False(_animator.GetBool(carrying));
        Assert.True(_animator.GetBool(_animator.BoolParameter("Other")));
        Assert.Equal(0f, _animator.GetFloat("Never"));
    }

    [Fact]
    public void OnlyNamesWrittenCountWhateverHandlesWereTaken()
    {
        var table = new AnimatorParameters<float>();
        // Eight: as many as the first arrays hold, so a walk one past the slots taken would read past them.
        var slots = Enumerable.Range(0, 8).Select(i => table.Slot("P" + i)).ToArray();
        Assert.Empty(table);

        table.Set(slots[7], 2f);
        table.Set(slots[7], 3f);
        table.Set(slots[2], 0f);

        Assert.Equal(2, table.Count);
        Assert.Equal([new("P2", 0f), new KeyValuePair<string, float>("P7", 3f)], table.ToArray());
        Assert.Equal(3f, table.Get(slots[7]));
        Assert.True(table.Clear(slots[7]));
        Assert.False(table.Clear(slots[7]));
        Assert.Equal(0f, table.Get(slots[7]));
        var count = table.Count;
        Assert.Equal(1, count);
        Assert.Single(table);
    }

    [Fact]
    public void ATriggerIsConsumedOnceAfterAnyNumberOfSets()
    {
        var hit = _animator.TriggerParameter("Hit");
        Assert.False(_animator.ConsumeTrigger(hit));

        _animator.SetTrigger("Hit");
        _animator.SetTrigger(hit);

        Assert.True(_animator.ConsumeTrigger("Hit"));
        Assert.False(_animator.ConsumeTrigger(hit));
    }
}
