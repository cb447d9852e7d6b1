using System.Globalization;
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game;
using Shopkeeper.Game.Returning;

namespace Shopkeeper.Desktop.Menus;

/// <summary>Every location of the chain with its standing (locked, open, finished, or where the player is), the money
/// it brought in over its last minute played and its staff, the chain's bonus on every sale, and a Travel button for
/// each location that may be played. Travelling loads the other shop after this frame: the running one is in the
/// store already, and what is under way in it settles as it unloads.</summary>
internal sealed class LocationsScreen
{
    private const float RowStep = 58f;

    private readonly LocationChain _chain;
    private readonly Action _back;
    private readonly List<(UiText State, UiText Figures, UiButton Travel)> _rows = new();
    private UiFocusScope _scope = null!;
    private UiButton _backButton = null!;
    private UiText _bonus = null!;
    private readonly List<UiText> _away = new();

    private readonly Func<long> _now;

    /// <summary><paramref name="now"/> reads the calendar (seconds since 1970 UTC), for each location's time away.</summary>
    public LocationsScreen(LocationChain chain, Action back, Func<long>? now = null)
    {
        _now = now ?? (() => 0);
        _chain = chain;
        _back = back;
    }

    public SceneObject Root { get; private set; } = null!;

    /// <summary>The Travel button of each location, in chain order.</summary>
    public IReadOnlyList<UiButton> TravelButtons => _rows.Select(r => r.Travel).ToList();

    public UiButton BackButton => _backButton;

    public void Build(SceneObject parent)
    {
        Root = MenuKit.Node("Locations", parent, active: false);
        _scope = Root.AddComponent<UiFocusScope>();
        _scope.Pauses = true;
        _scope.OnBack.AddListener(_back);
        var count = _chain.Locations.Count;
        var height = 250f + count * RowStep;
        var top = -height / 2f;
        MenuKit.Backdrop(Root, new Vector2(760, height));
        // A row a location: its name, standing, figures (the time away under them) and Travel button.
        var name = new MenuColumn(-228, top + 110, RowStep, 270);
        var standing = name with { X = -38, Width = 120 };
        var figures = name with { X = 114, Width = 190 };
        var travel = name with { X = 290, Width = 140 };
        MenuKit.Text(Root, "Title", name.At(0).Above(70), new Vector2(400, 50), 34, "Locations");
        for (var i = 0; i < count; i++)
        {
            var index = i;
            MenuKit.Text(Root, $"Name{i}", name.Row(i), name.Size(30), 22, _chain.Locations[i].Name);
            var stateText = MenuKit.Text(Root, $"State{i}", standing.Row(i), standing.Size(30), 19, "");
            var figuresText = MenuKit.Text(Root, $"Figures{i}", figures.Row(i), figures.Size(30), 19, "");
            _away.Add(MenuKit.Text(Root, $"Away{i}", figures.Row(i) + new Vector2(0, 21), figures.Size(20), 15, ""));
            var button = MenuKit.Button(Root, $"Travel{i}", travel.Row(i), travel.Size(46), MenuKit.Blue, "Travel", () => Travel(index));
            _rows.Add((stateText, figuresText, button));
        }
        _bonus = MenuKit.Text(Root, "Bonus", new Vector2(0, -top - 105), new Vector2(680, 30), 20, "");
        _backButton = MenuKit.Button(Root, "Back", new Vector2(0, -top - 50), new Vector2(260, 54), MenuKit.Green, "Back", _back);
    }

    public void Open()
    {
        Refresh();
        Root.SetActive(true);
        _scope.Focus(_rows.Select(r => r.Travel).FirstOrDefault(b => b.Interactable) ?? _backButton);
    }

    /// <summary>Each row as the store has it now.</summary>
    public void Refresh()
    {
        var current = _chain.CurrentIndex;
        for (var i = 0; i < _rows.Count; i++)
        {
            var (state, figures, travel) = _rows[i];
            var standing = _chain.StateOf(i);
            state.Text = i == current ? "You are here" : standing switch
            {
                LocationState.Finished => "Finished",
                LocationState.Open => "Open",
                _ => "Locked",
            };
            figures.Text = standing == LocationState.Locked && i != current
                ? ""
                : string.Create(CultureInfo.InvariantCulture, $"+{_chain.IncomePerMinute(i):N0}/min, staff {_chain.Staff(i)}");
            // A shop left behind earns while the player is elsewhere, as it does while the game is closed.
            var away = i == current ? 0 : _chain.AwaySeconds(i, _now());
            _away[i].Text = away > 0 ? "left " + AwayTime.Text(away) + " ago" : "";
            travel.Interactable = i != current && standing != LocationState.Locked;
            travel.Color = travel.Interactable ? MenuKit.Blue : MenuKit.Grey;
        }
        var bonus = _chain.BonusPercent;
        _bonus.Text = bonus > 0 ? string.Create(CultureInfo.InvariantCulture, $"Chain bonus: +{bonus} % on every sale") : "";
    }

    private void Travel(int index)
    {
        if (_chain.TravelTo(index))
        {
            // The shop goes at the end of this frame, and the menus with it; until then nothing more is asked.
            Root.SetActive(false);
        }
    }
}
