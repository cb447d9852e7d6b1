/*
 * Builds a read-only table of the game's inputs as a panel that starts hidden, one text per filled
 * cell, with a single Back button. Build must run once before Open, since it creates Root, the
 * focus scope and the button that Open uses. The screen only shows itself: the callback given to
 * the constructor has to hide Root and choose what comes next, as the pause menu does by reopening
 * the settings.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Desktop.Menus;

/// <summary>The controls page of the settings: each action with its keyboard, mouse and gamepad input, and Back.</summary>
internal sealed class ControlsScreen
{
    /// <summary>Each action and how it is done with the keyboard, the mouse and the gamepad.</summary>
    public static readonly (string Action, string Keyboard, string Mouse, string Pad)[] Rows =
    [
        ("Walk", "W A S D or arrows", "drag anywhere", "left stick"),
        ("Take, stock, pay, collect", "walk onto it", "walk onto it", "walk onto it"),
        ("Press a button", "Enter", "click", "A"),
        ("Move in a menu", "arrows", "point", "d-pad or stick"),
        ("Back, close a panel", "Esc", "click X or Back", "B"),
        ("Pause menu", "Esc", "", "Start"),
        ("Sound on and off", "M", "", ""),
        ("Fullscreen", "F11", "", ""),
        ("Screenshot", "F12", "", ""),
        ("Frame counter", "F3", "", ""),
    ];

    // The table's four columns (the action, then its keyboard, mouse and pad input), 34 pixels a row.
    private static readonly MenuColumn[] Columns =
    [
        new(-262f, -140f, 34f, 230f), new(-52f, -140f, 34f, 190f), new(126f, -140f, 34f, 150f), new(278f, -140f, 34f, 150f),
    ];

    private readonly Action _back;
    private UiFocusScope _scope = null!;
    private UiButton _backButton = null!;

    public ControlsScreen(Action back) => _back = back;

    public SceneObject Root { get; private set; } = null!;

    public void Build(SceneObject parent)
    {
        Root = MenuKit.Node("Controls", parent, active: false);
        _scope = Root.AddComponent<UiFocusScope>();
        _scope.Pauses = true;
        // The scope's back command and the Back button run the same callback, so both ways out
        // behave alike.
        _scope.OnBack.AddListener(_back);
        MenuKit.Backdrop(Root, new Vector2(760, 540));
        // At(0) moves the first column to the screen's centre, and Above(90) puts the title at
        // -140 - 90 = -230.
        MenuKit.Text(Root, "Title", Columns[0].At(0).Above(90), new Vector2(400, 50), 34, "Controls");
        Line("Head", c => c.Above(40), ("", "Keyboard", "Mouse", "Gamepad"), 21);
        for (var i = 0; i < Rows.Length; i++)
        {
            var r = Rows[i];
            var row = i;
            // The tenth row stands at -140 + 9 * 34 = 166; an eleventh would reach 200, crowding
            // the Back button at 225.
            Line("Row" + i, c => c.Row(row), (r.Action, r.Keyboard, r.Mouse, r.Pad), 18);
        }
        _backButton = MenuKit.Button(Root, "Back", new Vector2(0, 225), new Vector2(260, 54), MenuKit.Green, "Back", _back);
    }

    private void Line(string name, Func<MenuColumn, Vector2> at, (string, string, string, string) cells, float size)
    {
        string[] texts = [cells.Item1, cells.Item2, cells.Item3, cells.Item4];
        for (var c = 0; c < texts.Length; c++)
        {
            // An empty cell gets no object, so names can have gaps: "Sound on and off" makes
            // Row6Cell0 and Row6Cell1 only.
            if (texts[c].Length > 0)
            {
                MenuKit.Text(Root, $"{name}Cell{c}", at(Columns[c]), Columns[c].Size(30f), size, texts[c]);
            }
        }
    }

    public void Open()
    {
        Root.SetActive(true);
        _scope.Focus(_backButton);
    }
}
