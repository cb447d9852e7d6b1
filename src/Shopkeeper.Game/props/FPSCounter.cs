/*
 * Turns the clock's delta time into a frame rate on a repeating call, so each reading reflects one
 * frame, not an average.
 */
using System.Globalization;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Game.Props;

/// <summary>A frame-rate readout, refreshed five times a second; the text shows only while its object is shown.</summary>
public sealed class FPSCounter : Component
{
    private const string UpdateCall = "UpdateCounter";
    private const float Rate = 0.2f;

#pragma warning disable IDE1006 // named as the level names it
    [SceneField] private UiText _FPSText = null!;
#pragma warning restore IDE1006
    private float _fps;
    private Action? _update;

    public float Fps => _fps;

    protected override void Awake()
    {
        _update = UpdateCounter;
        InvokeRepeating(UpdateCall, _update, Rate, Rate);
    }

    public void UpdateCounter()
    {
        var dt = Scene.Clock.DeltaTime;
        // A delta of 0.016 gives about 62.5, shown as 62 since the cast below drops the fraction;
        // a zero delta gives 0, not infinity.
        _fps = dt > 0f ? 1f / dt : 0f;
        _FPSText.Text = ((int)_fps).ToString(CultureInfo.InvariantCulture) + " FPS";
    }
}
