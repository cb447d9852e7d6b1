using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The price marker answers the player: standing on it, the floor panel grows and the price comes
/// forward; stepping off, both settle back.</summary>
public sealed class VisualInteractionWithBuyComponent : Component
{
    private const float TextNear = 0.9f;
    private const float TextAway = 0.6f;
    private const float ScaleTime = 0.3f;

    [SceneField] private SceneObject _text = null!;
    [SceneField] private SceneObject _bottomPanel = null!;
    [SceneField] private StaticItemCollider _staticItemCollider = null!;
    [SceneField] private float _bottomSizeMin;
    [SceneField] private float _bottomSizeMax;

    protected override void OnEnable()
    {
        _staticItemCollider.OnTrigerEnter += OnEnter;
        _staticItemCollider.OnTrigerExit += OnExit;
    }

    protected override void OnDisable()
    {
        _staticItemCollider.OnTrigerEnter -= OnEnter;
        _staticItemCollider.OnTrigerExit -= OnExit;
    }

    private void OnEnter(SceneObject charger) => ScaleTo(TextNear, _bottomSizeMax);

    private void OnExit(SceneObject charger) => ScaleTo(TextAway, _bottomSizeMin);

    private void ScaleTo(float text, float panel)
    {
        // A quick step on and off turns the running tweens round instead of fighting them.
        Scene.Tweens.Kill(_text);
        Scene.Tweens.Kill(_bottomPanel);
        Scene.Tweens.Scale(_text, new Vector3(text), ScaleTime, Ease.OutQuad);
        Scene.Tweens.Scale(_bottomPanel, new Vector3(panel), ScaleTime, Ease.OutQuad);
    }
}
