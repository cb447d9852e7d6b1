/*
 * Checks the pile of boxes in the hands and the holder that carries it. Make wires an ItemStack to
 * an animator and a hand rig; a test then calls MarkToAdd to promise a box, which raises
 * InteractionCount, and AddToStack when it arrives, which raises CountInStack. GetFromStack and
 * ResetData take boxes out again and lower the arms once none is left. The last test builds its
 * own world, since it is about StackTransform, which moves the holder, and not about the pile.
 */
using System.Numerics;
using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Items;

namespace Shopkeeper.Game.Tests;

public class ItemsStackTests
{
    private static (TestWorld World, ItemStack Stack, Animator Animator, HandRig Rig) Make(float rigSpeed = 1f, float holderHeight = 1f)
    {
        var w = new TestWorld();
        var holder = w.Add("Holder", new Vector3(2f, holderHeight, 3f));
        // This child stays on the holder when the pile is emptied, which is why the reset test
        // expects a ChildCount of 1 and not 0.
        w.Add("Anchor", parent: holder);
        var stack = holder.AddComponent<ItemStack>();
        var animator = w.Add("Body").AddComponent<Animator>();
        var rig = animator.SceneObject.AddComponent<HandRig>();
        TestWorld.Set(stack, "_rigSpeed", rigSpeed);
        TestWorld.Set(stack, "_characterAnimator", animator);
        TestWorld.Set(stack, "_rig", rig);
        w.Begin();
        return (w, stack, animator, rig);
    }

    private static SceneObject Box(TestWorld w) => w.BoxPool.GetFromPool();

    /// <summary>
    /// Boxes sit 0.21 apart: the third at 3 × 0.21 = 0.63, the twenty-first at 21 × 0.21 = 4.41.
    /// The twenty-second and twenty-third hang from the twentieth as well, so they stay at 4.41 and
    /// depth 20. Each box past twenty logs one line, so 23 boxes give 3.
    /// </summary>
    [Theory]
    // items added, "EMERGENCY EXIT!" lines, height of the last item above the holder, its parent's depth in the chain
    [InlineData(3, 0, 0.63f, 2)]
    [InlineData(20, 0, 4.20f, 19)]
    [InlineData(21, 1, 4.41f, 20)]
    [InlineData(23, 3, 4.41f, 20)]
    public void ItemsChainAtOneBoxHeightAndPastTwentyStackBesideTheTwentyFirst(int count, int errors, float topHeight, int parentDepth)
    {
        var (w, stack, _, _) = Make();
        var items = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            stack.MarkToAdd();
            var box = Box(w);
            stack.AddToStack(box);
            items.Add(box);
        }
        Assert.Equal(errors, w.Log.Count("EMERGENCY EXIT!"));
        Assert.Equal(count, stack.CountInStack);
        Assert.Equal(count, stack.InteractionCount);
        var top = items[^1];
        Assert.Equal(1f + topHeight, top.Position.Y, 4);
        Assert.Equal(new Vector2(2f, 3f), new Vector2(top.Position.X, top.Position.Z));
        var depth = 0;
        // Counts the boxes between the top one and the holder. With three boxes the walk passes
        // the second and the first, which gives 2.
        for (var p = top.Parent!; p != stack.SceneObject; p = p.Parent!)
        {
            depth++;
        }
        Assert.Equal(parentDepth, depth);
        // Whatever the chain looks like, items leave from the top in reverse order of arrival.
        Assert.Same(top, stack.GetFromStack());
        Assert.Null(top.Parent);
        // The box has left its parent but keeps its place in the world, so whatever moves it next
        // starts from where it was seen.
        Assert.Equal(1f + topHeight, top.Position.Y, 4);
    }

    [Fact]
    public void PromisedAndArrivedCountsStayApartWhileFlightsAreUnderWay()
    {
        var (w, stack, animator, _) = Make();
        stack.MarkToAdd();
        Assert.True(animator.GetBool("IsWithBox"));
        animator.SetBool("IsWithBox", false);
        stack.MarkToAdd();
        // Only the first promise raises the arms: the flag stays as the test left it.
        Assert.False(animator.GetBool("IsWithBox"));
        stack.AddToStack(Box(w));
        Assert.Equal(2, stack.InteractionCount);
        Assert.Equal(1, stack.CountInStack);
        Assert.Equal(0.42f, stack.StackHeight, 5);
        // StackHeight is measured from the holder (2 × 0.21 = 0.42), while NextStackHeight is a
        // world height and adds the holder's own 1.
        Assert.Equal(1.42f, stack.NextStackHeight, 5);
        Assert.False(stack.IsEmpty);
    }

    [Theory]
    // the holder's height, where the second promised item lands
    [InlineData(1f, 1.42f)]
    [InlineData(0.88f, 1.30f)]
    public void FlightsEndWhereTheNextItemIsAttachedAtAnyHolderHeight(float holderHeight, float landing)
    {
        var (w, stack, _, _) = Make(holderHeight: holderHeight);
        stack.MarkToAdd();
        stack.AddToStack(Box(w));
        stack.MarkToAdd();
        // Read after the promise and before the box is attached, as a flight would need it. For
        // the lower holder it is 0.88 + 0.42 = 1.30, and the box must then sit at that height.
        Assert.Equal(landing, stack.NextStackHeight, 5);
        var second = Box(w);
        stack.AddToStack(second);
        Assert.Equal(landing, second.Position.Y, 5);
    }

    [Fact]
    public void TakingTheLastItemLowersTheArmsAndTakingOneOfSeveralDoesNot()
    {
        var (w, stack, animator, rig) = Make(rigSpeed: 5f);
        stack.MarkToAdd();
        stack.MarkToAdd();
        stack.AddToStack(Box(w));
        stack.AddToStack(Box(w));
        // 0 ──0.2 weight 1── (5 per second)
        w.Seconds(0.2f);
        Assert.Equal(1f, rig.Weight);
        stack.GetFromStack();
        w.Seconds(0.1f);
        Assert.True(animator.GetBool("IsWithBox"));
        Assert.Equal(1f, rig.Weight);
        stack.GetFromStack();
        Assert.False(animator.GetBool("IsWithBox"));
        Assert.True(stack.IsEmpty);
        w.Seconds(0.1f);
        // The arms come down at the same 5 per second: 1 - 0.1 × 5 = 0.5.
        Assert.Equal(0.5f, rig.Weight, 4);
        // Taking from an empty pile gives null and leaves the count at 0; it must not drop to -1.
        Assert.Null(stack.GetFromStack());
        Assert.Equal(0, stack.InteractionCount);
    }

    [Fact]
    public void AWeightStepThatOvershootsEndsAtExactlyOneAndStops()
    {
        var (w, stack, _, rig) = Make(rigSpeed: 2.5f);
        rig.Weight = 0.98f;
        stack.MarkToAdd();
        // One fixed step of 0.02 s at 2.5 per second adds 0.05.
        w.Step(0.02f);
        // 0.98 + 0.05 would be 1.03, so the weight is cut off at 1.
        Assert.Equal(1f, rig.Weight);
        rig.Weight = 0.7f;
        w.Step(0.02f);
        // Once the weight has arrived the stack stops writing it, so a value set from elsewhere
        // stays.
        Assert.Equal(0.7f, rig.Weight);
    }

    [Fact]
    public void ResetGivesEveryCarriedBoxBackToThePoolOnItsOwn()
    {
        var (w, stack, animator, rig) = Make();
        for (var i = 0; i < 2; i++)
        {
            stack.MarkToAdd();
            stack.AddToStack(Box(w));
        }
        rig.Weight = 0.6f;
        stack.ResetData();
        // The second box hangs from the first, so it has to be detached before the first goes
        // back, or it would lie in the pool as the first one's child.
        Assert.Equal(2, w.BoxPool.FreeCount);
        Assert.Equal(1, stack.SceneObject.ChildCount);
        Assert.True(stack.IsEmpty);
        Assert.Equal(0, stack.InteractionCount);
        Assert.Equal(0f, rig.Weight);
        Assert.False(animator.GetBool("IsWithBox"));
        // A box taken out again carries nothing but its own model.
        Assert.Equal(1, w.BoxPool.GetFromPool().ChildCount);
        Assert.Equal(1, w.BoxPool.GetFromPool().ChildCount);
    }

    /// <summary>
    /// The holder covers the factor's share of the gap, with the factor held between 0 and 1: from
    /// 4 it goes 4 + 0.25 × (10 - 4) = 5.5, while -3 acts as 0 and 7 as 1. The half-second frame
    /// does not scale the share.
    /// </summary>
    [Theory]
    // follow factor, holder x before and after one frame (the followed point stands at 10)
    [InlineData(1f, 0f, 10f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 0f, 2.5f)]
    [InlineData(0.25f, 4f, 5.5f)]
    [InlineData(-3f, 0f, 0f)]
    [InlineData(7f, 0f, 10f)]
    public void TheHolderTrailsItsPointByTheClampedFactorOncePerFrame(float smooth, float startX, float expectedX)
    {
        var w = new TestWorld();
        var point = w.Add("Point", new Vector3(10f, 1f, 0f));
        point.EulerAngles = new Vector3(0f, 90f, 0f);
        var holder = w.Add("Holder", new Vector3(startX, 1f, 0f));
        var follow = point.AddComponent<StackTransform>();
        TestWorld.Set(follow, "_itemList", holder);
        TestWorld.Set(follow, "_moveDeviationSmooth", smooth);
        w.Begin();
        w.Step(0.5f);
        Assert.Equal(expectedX, holder.Position.X, 4);
        // The turn is taken over whole even at factor 0; only the position trails.
        Assert.Equal(90f, holder.EulerAngles.Y, 2);
    }
}
