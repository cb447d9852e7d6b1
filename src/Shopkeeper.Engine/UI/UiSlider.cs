using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;

namespace Shopkeeper.Engine.UI;

/// <summary>A value from <see cref="Min"/> to <see cref="Max"/> in steps of <see cref="Step"/>, on an object whose
/// <see cref="UiButton"/> is its track: a press on the track sets the value from where the pointer is along it (and
/// follows a drag), left and right move it a step while it has the focus.</summary>
public sealed class UiSlider : Component
{
    private float _value;

    [SceneField] public float Min { get; set; }
    [SceneField] public float Max { get; set; } = 1f;
    [SceneField] public float Step { get; set; } = 0.1f;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public Signal<float> OnChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            var v = Snap(value);
            if (v == _value)
            {
                return;
            }
            _value = v;
            OnChanged.Raise(v);
        }
    }

    /// <summary>Where the value lies between the ends, 0 to 1: the filled share of the track.</summary>
    public float Fill => Max > Min ? (_value - Min) / (Max - Min) : 0f;

    /// <summary>Sets the value without raising <see cref="OnChanged"/> (showing a value read from elsewhere).</summary>
    public void Show(float value) => _value = Snap(value);

    public void Nudge(int steps) => Value = _value + steps * Step;

    /// <summary>The value at <paramref name="share"/> (0 to 1) of the track's width.</summary>
    public void SetFromShare(float share) => Value = Min + Math.Clamp(share, 0f, 1f) * (Max - Min);

    private float Snap(float v)
    {
        v = Math.Clamp(v, Min, Max);
        return Step > 0f ? Math.Clamp(Min + MathF.Round((v - Min) / Step) * Step, Min, Max) : v;
    }
}
