using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;

namespace Shopkeeper.Engine.UI;

/// <summary>A menu that the keyboard and a gamepad can work: its active, interactable buttons (in hierarchy order)
/// are its focus order. The last scope opened takes the menu commands: up and down (and left and right, except on a
/// slider) move the focus, confirm presses the focused button, back runs <see cref="OnBack"/>.</summary>
public sealed class UiFocusScope : Component
{
    private readonly List<UiButton> _buttons = new();

    /// <summary>Whether the game stands still while this menu is open (the pause menu, a dialog).</summary>
    [SceneField] public bool Pauses { get; set; }

    /// <summary>What backing out of the menu does (Esc, the pad's B).</summary>
    [SceneField] public ActionList OnBack { get; set; } = new();

    /// <summary>The button the focus is on; the first one when the scope opens.</summary>
    public UiButton? Focused { get; private set; }

    protected internal override void OnEnable()
    {
        Scene.Ui.Scopes.Add(this);
        Focused = null;
    }

    protected internal override void OnDisable()
    {
        Scene.Ui.Scopes.Remove(this);
        // A closed menu keeps nothing of its last opening.
        Focused = null;
        _buttons.Clear();
    }

    /// <summary>The buttons the focus can be on now, in hierarchy order.</summary>
    public IReadOnlyList<UiButton> Buttons
    {
        get
        {
            _buttons.Clear();
            Collect(SceneObject);
            return _buttons;
        }
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveSelf)
        {
            return;
        }
        foreach (var c in o.Components)
        {
            if (c is UiButton { Enabled: true, Interactable: true, Focusable: true } b && UiSystem.GroupsInteractable(b))
            {
                _buttons.Add(b);
            }
        }
        foreach (var child in o.Children)
        {
            Collect(child);
        }
    }

    /// <summary>The focused button if it can still take the focus, else the first one.</summary>
    public UiButton? Current()
    {
        var buttons = Buttons;
        if (Focused == null || !buttons.Contains(Focused))
        {
            Focused = buttons.Count > 0 ? buttons[0] : null;
        }
        return Focused;
    }

    /// <summary>Moves the focus <paramref name="steps"/> buttons on, round the ends.</summary>
    public void Move(int steps)
    {
        var current = Current();
        if (current == null)
        {
            return;
        }
        var i = _buttons.IndexOf(current);
        Focused = _buttons[((i + steps) % _buttons.Count + _buttons.Count) % _buttons.Count];
    }

    /// <summary>Moves the focus sideways, <paramref name="direction"/> −1 left or 1 right: to the nearest button in
    /// the next column that way, the one most level with the focused one (a menu of two columns is crossed, not
    /// walked down); with no button that way, along the focus order as <see cref="Move"/> does.</summary>
    public void MoveAcross(int direction, System.Numerics.Vector2 screen)
    {
        var current = Current();
        if (current == null)
        {
            return;
        }
        var from = Centre(current.ScreenRect(screen));
        UiButton? best = null;
        var bestCost = float.MaxValue;
        foreach (var b in _buttons)
        {
            var at = Centre(b.ScreenRect(screen));
            var ahead = (at.X - from.X) * direction;
            if (b == current || ahead <= 1f)
            {
                continue;
            }
            // Level first: a row's height off counts as much as a long way across.
            var cost = ahead + MathF.Abs(at.Y - from.Y) * 4f;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = b;
            }
        }
        if (best != null)
        {
            Focused = best;
            return;
        }
        Move(direction);
    }

    private static System.Numerics.Vector2 Centre(System.Numerics.Vector4 r) => new(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);

    /// <summary>Puts the focus on <paramref name="button"/> (a menu opening on its likeliest choice).</summary>
    public void Focus(UiButton button) => Focused = button;
}
