using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Swings the door open while any visitor is inside its volume, and shut after the last one leaves.</summary>
public sealed class DoorOpener : Component
{
    private const float SwingTime = 0.3f;
    private const float OpenAngle = 278f;

    [SceneField] private SceneObject _door = null!;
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
            Scene.Tweens.LocalRotate(_door, new System.Numerics.Vector3(0f, OpenAngle, 0f), SwingTime, Ease.InOutQuad);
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
            Scene.Tweens.LocalRotate(_door, System.Numerics.Vector3.Zero, SwingTime, Ease.InOutQuad);
            _cues.OnDoorSwung.Raise(Cue.At(_door));
        }
    }
}
