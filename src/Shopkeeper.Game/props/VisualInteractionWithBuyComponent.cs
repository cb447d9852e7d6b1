using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Game.Items;

namespace Shopkeeper.Game.Props;

/// <summary>The price marker answers the player: standing on it, the floor panel grows and the price comes
/// forward; stepping off, both settle back.</summary>
public sealed class VisualInteractionWithBuyComponent : Component
{
    [SceneField] private SceneObject _text = null!;
    [SceneField] private SceneObject _bottomPanel = null!;
    [SceneField] private StaticItemCollider _staticItemCollider = null!;
    [SceneField] private float _bottomSizeMin;
    [SceneField] private float _bottomSizeMax;
    /// <summary>The price's scale with the player on the marker and away from it, and the seconds either change takes.</summary>
    [SceneField(Min = 0)] private float _textNear = 0.9f;
    [SceneField(Min = 0)] private float _textAway = 0.6f;
    [SceneField(Min = 0)] private float _scaleTime = 0.3f;

    protected override void OnEnable()
    {
        _staticItemCollider.OnTrigerEnter.Subscribe(OnEnter);
        _staticItemCollider.OnTrigerExit.Subscribe(OnExit);
    }

    protected override void OnDisable()
    {
        _staticItemCollider.OnTrigerEnter.Unsubscribe(OnEnter);
        _staticItemCollider.OnTrigerExit.Unsubscribe(OnExit);
    }

    private void OnEnter(SceneObject charger) => ScaleTo(_textNear, _bottomSizeMax);

    private void OnExit(SceneObject charger) => ScaleTo(_textAway, _bottomSizeMin);

    private void ScaleTo(float text, float panel)
    {
        // A quick step on and off turns the running tweens round instead of fighting them.
        Scene.Tweens.Kill(_text);
        Scene.Tweens.Kill(_bottomPanel);
        Scene.Tweens.Scale(_text, new Vector3(text), _scaleTime, Ease.OutQuad);
        Scene.Tweens.Scale(_bottomPanel, new Vector3(panel), _scaleTime, Ease.OutQuad);
    }
}
