using System.Globalization;
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Game.Player;

namespace Shopkeeper.Game.Stalls;

/// <summary>The stall's looks: count label, empty marker and the bounce-in of shown items.</summary>
public sealed partial class Stall
{
    private const float InfoPopTime = 0.25f;

    // The label and the marker as last turned to the camera (kept out of the scene dump).
    private CameraFacing _countFacing;
    private CameraFacing _emptyFacing;

    /// <summary>Pops the count label in (the player came near).</summary>
    public void OnInfoShow()
    {
        Scene.Tweens.Kill(_itemsCountText);
        Scene.Tweens.Scale(_itemsCountText, Vector3.One, InfoPopTime, Ease.OutBack);
    }

    /// <summary>Pops the count label out (the player left).</summary>
    public void OnInfoHide()
    {
        Scene.Tweens.Kill(_itemsCountText);
        Scene.Tweens.Scale(_itemsCountText, Vector3.Zero, InfoPopTime, Ease.InBack);
    }

    /// <summary>A newly shown slot whose item drops in with a bounce.</summary>
    private struct Bounce
    {
        public SceneObject Slot;
        public float Time;
    }

    protected override void LateUpdate()
    {
        _itemsToMove.StepAll(_bounceStep);
        if (_camera == null)
        {
            return;
        }
        var eye = _camera.Position;
        if (_itemsCountText.LocalScale != Vector3.Zero && !_countFacing.Still(_itemsCountText, _camera))
        {
            var at = _itemsCountText.Position;
            _itemsCountText.LookAt(at + (at - eye));
            _countFacing.Turned(_itemsCountText, _camera);
        }
        if (_emptyImage.LocalScale != Vector3.Zero && !_emptyFacing.Still(_emptyImage, _camera))
        {
            _emptyImage.LookAt(eye);
            _emptyFacing.Turned(_emptyImage, _camera);
        }
    }

    private bool StepBounce(ref Bounce bounce)
    {
        bounce.Time += Scene.Clock.DeltaTime * _animationSpeed;
        var slot = bounce.Slot;
        if (slot.ChildCount > 0)
        {
            // The bounce ends exactly at rest: past its end the curve would sink the item below its place.
            var model = slot.GetChild(0);
            var p = model.LocalPosition;
            model.LocalPosition = new Vector3(p.X, 1f - Easing.OutBounce(Math.Min(bounce.Time, 1f)), p.Z);
        }
        return bounce.Time >= 1f;
    }

    private void HideMarker()
    {
        Scene.Tweens.Kill(_emptyImage);
        Scene.Tweens.Scale(_emptyImage, Vector3.Zero, 0.2f, Ease.InBack);
    }

    private void ShowMarker()
    {
        Scene.Tweens.Kill(_emptyImage);
        Scene.Tweens.Scale(_emptyImage, Vector3.One, 0.4f, Ease.OutElastic);
    }

    /// <summary>"reserved/slots", for example 3/8. The few texts a stall can show are made once, as the count
    /// changes with every item taken and delivered.</summary>
    private void RefreshLabel()
    {
        if (_countText == null)
        {
            return;
        }
        var slots = ItemsCount;
        if (_labels == null || _labels.Length != slots + 1)
        {
            _labels = new string[slots + 1];
            for (var i = 0; i <= slots; i++)
            {
                _labels[i] = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", i, slots);
            }
        }
        _countText.Text = _labels[Math.Clamp(_itemCount, 0, slots)];
    }
}
