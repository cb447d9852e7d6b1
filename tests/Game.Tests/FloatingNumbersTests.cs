using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Feedback;

namespace Shopkeeper.Game.Tests;

/// <summary>A gain rises as "+N" from a height over its place, easing out, and fades over its last third; gains
/// near a number still taking gains add to it, others get a number of their own, and when every label is rising
/// the oldest is taken.</summary>
public class FloatingNumbersTests
{
    private static readonly Color Background = new(0f, 0f, 0f, 0.5f);

    // 1.2 m of rise over a second, from 1 m over the place; gains within half a second add up
    private static (FloatingNumbers Numbers, SceneObject[] Labels) Make(int labels = 4)
    {
        var w = new TestWorld().Begin();
        var objects = new SceneObject[labels];
        for (var i = 0; i < labels; i++)
        {
            objects[i] = w.Add("Number" + i);
            var text = objects[i].AddComponent<WorldText>();
            text.Background = Background;
        }
        return (new FloatingNumbers(objects, 1.2f, 1f, 0.5f, 1f), objects);
    }

    private static void Step(FloatingNumbers numbers, float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds * 100f); i++)
        {
            numbers.Step(0.01f);
        }
    }

    [Theory]
    [InlineData(0.5f, 1.9f, 1f)]
    [InlineData(0.8f, 2.152f, 0.6f)]
    [InlineData(0.9f, 2.188f, 0.3f)]
    public void A_number_rises_easing_out_and_fades_over_its_last_third(float after, float height, float alpha)
    {
        var (numbers, labels) = Make();
        var place = new Vector3(3f, 0f, -2f);

        numbers.Show(place, 20);
        Step(numbers, after);

        var label = labels.Single(l => l.ActiveSelf);
        var text = label.GetComponent<WorldText>()!;
        Assert.Equal("+20", text.Text);
        Assert.Equal(3f, label.Position.X, 4);
        Assert.Equal(height, label.Position.Y, 4);
        Assert.Equal(-2f, label.Position.Z, 4);
        Assert.Equal(alpha, text.Color.A, 4);
        Assert.Equal(alpha * Background.A, text.Background.A, 4);
        Assert.Equal(20, numbers.ShownNear(place));
    }

    [Fact]
    public void A_number_is_gone_when_its_time_is_up()
    {
        var (numbers, labels) = Make();
        numbers.Show(Vector3.Zero, 20);
        Step(numbers, 1.01f);

        Assert.All(labels, l => Assert.False(l.ActiveSelf));
        Assert.Equal(0, numbers.ShownNear(Vector3.Zero));
    }

    [Theory]
    // (second gain's distance, seconds after the first) → the numbers rising
    [InlineData(1f, 0.3f, "+30")]
    [InlineData(2f, 0.3f, "+20 +10")]
    [InlineData(1f, 0.6f, "+20 +10")]
    public void A_gain_near_a_number_still_taking_gains_adds_to_it_others_rise_alone(float distance, float later, string shown)
    {
        var (numbers, labels) = Make();
        numbers.Show(Vector3.Zero, 20);
        Step(numbers, later);

        numbers.Show(new Vector3(distance, 0f, 0f), 10);

        Assert.Equal(shown, string.Join(" ", labels.Where(l => l.ActiveSelf).Select(l => l.GetComponent<WorldText>()!.Text)));
    }

    [Fact]
    public void With_every_label_rising_the_oldest_is_taken_for_the_new_gain()
    {
        var (numbers, labels) = Make(labels: 2);
        numbers.Show(new Vector3(0f, 0f, 0f), 10);
        Step(numbers, 0.2f);
        numbers.Show(new Vector3(5f, 0f, 0f), 20);
        Step(numbers, 0.2f);

        numbers.Show(new Vector3(10f, 0f, 0f), 30);

        Assert.Equal(0, numbers.ShownNear(new Vector3(0f, 0f, 0f)));
        Assert.Equal(20, numbers.ShownNear(new Vector3(5f, 0f, 0f)));
        Assert.Equal(30, numbers.ShownNear(new Vector3(10f, 0f, 0f)));
        Assert.Equal(new Vector3(10f, 1f, 0f), labels[0].Position);
    }
}
