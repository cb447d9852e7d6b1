using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Engine.Tests;

/// <summary>Clicks on screen buttons: a button acts once a frame however many clicks reach it.</summary>
public sealed class UiClickTests
{
    [Theory]
    // clicks on the left button, on the right one, in one frame; presses seen by each
    [InlineData(2, 0, 1, 0)]
    [InlineData(3, 1, 1, 1)]
    [InlineData(0, 1, 0, 1)]
    public void EachButtonActsAtMostOnceAFrame(int onLeft, int onRight, int leftPresses, int rightPresses)
    {
        var scene = CoreTestKit.NewScene();
        var left = Button(scene, -200);
        var right = Button(scene, 200);
        var l = 0;
        var r = 0;
        left.OnClick.AddListener(() => l++);
        right.OnClick.AddListener(() => r++);
        scene.Begin();
        for (var i = 0; i < onLeft; i++)
        {
            scene.Input.Click(new Vector2(440 + i, 360));
        }
        for (var i = 0; i < onRight; i++)
        {
            scene.Input.Click(new Vector2(840, 360 + i));
        }

        scene.Frame(1f / 60f);

        Assert.Equal(leftPresses, l);
        Assert.Equal(rightPresses, r);
        // The next frame's click acts again.
        scene.Input.Click(new Vector2(440, 360));
        scene.Frame(1f / 60f);
        Assert.Equal(leftPresses + 1, l);
    }

    private static UiButton Button(Scene scene, float x)
    {
        var button = new SceneObject("Button" + x).AddComponent<UiButton>();
        button.Offset = new Vector2(x, 0);
        button.Size = new Vector2(100, 40);
        scene.Add(button.SceneObject);
        return button;
    }
}
