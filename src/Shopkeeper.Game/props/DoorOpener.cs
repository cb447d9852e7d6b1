using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Items;

namespace Shopkeeper.Game.Props;

/// <summary>Swings the door open while any visitor is inside its volume, and shut after the last one leaves.</summary>
public sealed class DoorOpener : Component
{
    [SceneField] private SceneObject _door = null!;
    /// <summary>Seconds a swing open or shut takes, and the door's turn about the vertical when open, in degrees.</summary>
    [SceneField(Min = 0)] private float _swingTime = 0.3f;
    [SceneField(Min = -360, Max = 360)] private float _openAngle = 278f;
    [Inject] private IGameCues _cues = null!;
    private int _countInteraction;

    public int CountInteraction => _countInteraction;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<VisitorTriggerDetector>() == null)
        {
            return;
        }
        if (_countInteraction == 0)
        {
            Scene.Tweens.LocalRotate(_door, new System.Numerics.Vector3(0f, _openAngle, 0f), _swingTime, Ease.InOutQuad);
            _cues.OnDoorSwung.Raise(Cue.At(_door));
        }
        _countInteraction++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.GetComponent<VisitorTriggerDetector>() == null)
        {
            return;
        }
        _countInteraction--;
        if (_countInteraction == 0)
        {
            Scene.Tweens.LocalRotate(_door, System.Numerics.Vector3.Zero, _swingTime, Ease.InOutQuad);
            _cues.OnDoorSwung.Raise(Cue.At(_door));
        }
    }
}
