/*
 * Checks that a UiText gives the same characters through Text and Chars, whether it was last set
 * from a buffer or through the Text property.
 */
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Engine.Tests;

/// <summary>A text element shown from its own buffer reads back as the same text, whichever way it was set.</summary>
public sealed class UiTextTests
{
    [Fact]
    public void TextSetFromABufferReadsBackAndTheBufferMayChangeAfterwards()
    {
        var text = new UiText();
        var buffer = "12.5K".ToCharArray();

        Assert.Equal("", text.Text);
        text.SetText(buffer);
        // Changes the caller's array after the set: had the element kept the array itself, both
        // reads below would give 92.5K.
        buffer[0] = '9';

        Assert.Equal("12.5K", text.Chars.ToString());
        Assert.Equal("12.5K", text.Text);
    }

    [Fact]
    public void AShorterTextAfterALongerOneShowsOnlyItself()
    {
        var text = new UiText();
        text.SetText("1,250,000 coins in all");
        // Read before the shorter text goes in, to show that a string already handed out keeps its
        // content.
        var first = text.Text;

        text.SetText("7");

        Assert.Equal("1,250,000 coins in all", first);
        Assert.Equal("7", text.Text);
        Assert.Equal("7", text.Chars.ToString());
    }

    [Fact]
    public void ATextSetAsAStringThenFromABufferShowsTheLatest()
    {
        var text = new UiText { Text = "FPS" };

        text.SetText("60");
        Assert.Equal("60", text.Text);

        text.Text = "done";
        Assert.Equal("done", text.Chars.ToString());
        text.Text = null!;
        Assert.Equal("", text.Text);
        text.SetText("done");
        text.SetText("done");
        // Same, not Equal: repeated reads must hand out one string instance.
        Assert.Same(text.Text, text.Text);
    }
}
