using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Game.Player;

namespace Shopkeeper.Game.Tutorials;

/// <summary>Shows a goal that no game event stands for (the upgrade spot): its arrow grows in and the pointer aims at
/// it until the step ends by its end mode, usually a custom event the goal raises.</summary>
public sealed class ShowGoal : TutorialBase
{
    [SceneField] private SceneObject _tutorialArrow = null!;
    [SceneField] private PointerManager _pointerManager = null!;

    public override void Begin()
    {
        Scene.Tweens.Scale(_tutorialArrow, Vector3.One, 0.3f, Ease.OutQuad);
        _pointerManager.SetTarget(_tutorialArrow);
    }

    public override void Finish() => _pointerManager.DisableTarget();
}
