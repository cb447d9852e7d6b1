using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Game.Tutorials;

/// <summary>The guide's words: one short line on the screen saying what the current step asks ("Stand on the blue
/// square to buy your first stall"). The level's guide steps set it when they start and clear it when they end; the
/// line and its backing pop in together and hide while there is nothing to say.</summary>
public sealed class GuideLine : Component
{
    /// <summary>The line's object: its backing and its text, shown while the guide speaks.</summary>
    [SceneField] private SceneObject _box = null!;
    [SceneField] private UiText _text = null!;
    /// <summary>How long the line takes to pop in.</summary>
    [SceneField(Min = 0)] private float _popTime = 0.3f;

    /// <summary>What the guide says now; empty while it says nothing.</summary>
    public string Line => _text.Text;

    /// <summary>Shows <paramref name="line"/> in place of whatever was said before.</summary>
    public void Say(string line)
    {
        _text.Text = line;
        _box.SetActive(line.Length > 0);
        Scene.Tweens.Kill(_box);
        _box.LocalScale = new Vector3(0.6f);
        Scene.Tweens.Scale(_box, Vector3.One, _popTime, Ease.OutBack);
    }

    /// <summary>Says nothing until the next step speaks.</summary>
    public void Clear()
    {
        Scene.Tweens.Kill(_box);
        _text.Text = "";
        _box.SetActive(false);
    }
}
