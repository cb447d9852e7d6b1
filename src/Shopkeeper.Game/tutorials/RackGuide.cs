using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Player;

namespace Shopkeeper.Game.Tutorials;

/// <summary>Points the way to the dock while every rack stands empty: the dock's arrow shows and the screen-edge
/// pointer follows it; the first crate carried into a rack takes both away again.</summary>
public sealed class RackGuide : Component
{
    [SceneField] private List<Rack> _racks = new();
    [SceneField] private TutorialArrow _arrow = null!;
    [SceneField] private PointerManager? _pointerManager;
    private bool _showing;
    private Action<Rack>? _changed;

    /// <summary>Whether the way to the dock is shown now.</summary>
    public bool IsShowing => _showing;

    protected override void Awake() => _changed = _ => Refresh();

    protected override void OnEnable()
    {
        foreach (var rack in _racks)
        {
            rack.OnCountChange.Subscribe(_changed!);
        }
    }

    protected override void OnDisable()
    {
        foreach (var rack in _racks)
        {
            rack.OnCountChange.Unsubscribe(_changed!);
        }
    }

    protected override void Start() => Refresh();

    private void Refresh()
    {
        var empty = _racks.Count > 0 && _racks.All(r => r.IsEmpty);
        if (empty == _showing)
        {
            return;
        }
        _showing = empty;
        if (empty)
        {
            _arrow.Show();
            _pointerManager?.SetTarget(_arrow.SceneObject);
            return;
        }
        _arrow.Hide();
        // The pointer may have been taken over by a tutorial step since: only this guide's own target is let go.
        if (_pointerManager != null && ReferenceEquals(_pointerManager.Target, _arrow.SceneObject))
        {
            _pointerManager.DisableTarget();
        }
    }
}
