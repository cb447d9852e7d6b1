using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Input;

namespace Shopkeeper.Game.Autoplay;

/// <summary>A player made of code: an input source that plays through the input a person gives (a stick steered
/// along the navigation grid's ways, clicks on the upgrade panel's buttons), reading only what the screen shows: where
/// things are, the money counter, the marker prices, the stock on the stalls, the queue at the till, the panel's
/// entries as last seen. It follows the guide's arrow while one shows, then plays as a good player would.
/// <para>The person's own devices are sampled first: any key, click, press or stick from them hands control back
/// at once, for good, and the autopilot writes nothing more.</para></summary>
public sealed class Autopilot : IInputSource
{
    /// <summary>What it says when the level leaves no way forward.</summary>
    public const string StuckText = "stuck: nothing affordable and nothing to earn";

    private readonly IInputSource? _person;
    private readonly Walker _walker = new();
    private readonly PilotMind _mind = new();
    private Scene? _scene;
    private ShopView? _view;

    /// <param name="person">The devices a person plays with (the window); null for none.</param>
    public Autopilot(IInputSource? person = null) => _person = person;

    /// <summary>Still playing: neither handed back nor stuck.</summary>
    public bool IsPlaying => !HandedBack && Stuck == null;

    public bool HandedBack { get; private set; }

    /// <summary>Why it stopped on its own; null while it plays.</summary>
    public string? Stuck { get; private set; }

    /// <summary>Raised once, in the frame a person's input takes control back.</summary>
    public Signal OnHandBack { get; } = new();

    /// <summary>What it is doing, in a few words ("restock Stall2").</summary>
    public string Doing => _mind.Doing;

    /// <summary>Ways looked up on the navigation grid so far.</summary>
    public int Plans => _walker.Plans;

    public void Sample(Scene scene)
    {
        var input = scene.Input;
        if (HandedBack)
        {
            _person?.Sample(scene);
            return;
        }
        // The stick is kept from frame to frame: cleared first, so whatever is there after the person's devices
        // are sampled is the person's.
        input.Stick = null;
        _person?.Sample(scene);
        if (input.KeysPressed.Count > 0 || input.Clicks.Count > 0 || input.MouseButtonDown || input.Stick != null)
        {
            HandBack();
            return;
        }
        if (Stuck != null)
        {
            return;
        }
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _view = ShopView.Of(scene);
            _walker.Reset();
            _mind.Reset();
        }
        Play(scene, _view!);
    }

    private void HandBack()
    {
        HandedBack = true;
        _walker.Reset();
        OnHandBack.Raise();
    }

    private void Play(Scene scene, ShopView view)
    {
        if (view.Player == null)
        {
            return;
        }
        var now = scene.Clock.TimeAsDouble;
        _mind.Observe(view, now, scene.Clock.DeltaTime);
        // Money offered on screen is taken as a player would: a press of its button, which steers nothing.
        if (view.Away is { IsShown: true } away && away.TakeButton.IsActiveAndEnabled)
        {
            var r = away.TakeButton.ScreenRect(scene.Input.ScreenSize);
            scene.Input.Click(new System.Numerics.Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f));
            return;
        }
        if (view.Panel is { IsOpen: true } panel)
        {
            if (_mind.PanelClick(view, panel, now) is { } point)
            {
                scene.Input.Click(point);
            }
            return;
        }
        if (view.IsHeld)
        {
            return;
        }
        var place = _mind.Next(view, now);
        if (place == null)
        {
            if (_mind.IsStuck)
            {
                Stuck = StuckText;
                scene.Log.Error(StuckText);
            }
            return;
        }
        scene.Input.Stick = _walker.Steer(scene, view.Player, place);
    }
}
