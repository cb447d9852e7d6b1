using System.Numerics;
using Shopkeeper.Engine;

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

    private const float RowStep = 34f;
    private static readonly float[] Columns = [-262f, -52f, 126f, 278f];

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
        _scope.OnBack.AddListener(_back);
        MenuKit.Backdrop(Root, new Vector2(760, 540));
        MenuKit.Text(Root, "Title", new Vector2(0, -230), new Vector2(400, 50), 34, "Controls");
        Line("Head", -180f, ("", "Keyboard", "Mouse", "Gamepad"), 21);
        for (var i = 0; i < Rows.Length; i++)
        {
            var r = Rows[i];
            Line("Row" + i, -140f + i * RowStep, (r.Action, r.Keyboard, r.Mouse, r.Pad), 18);
        }
        _backButton = MenuKit.Button(Root, "Back", new Vector2(0, 225), new Vector2(260, 54), MenuKit.Green, "Back", _back);
    }

    private void Line(string name, float y, (string, string, string, string) cells, float size)
    {
        string[] texts = [cells.Item1, cells.Item2, cells.Item3, cells.Item4];
        float[] widths = [230f, 190f, 150f, 150f];
        for (var c = 0; c < texts.Length; c++)
        {
            if (texts[c].Length > 0)
            {
                MenuKit.Text(Root, $"{name}Cell{c}", new Vector2(Columns[c], y), new Vector2(widths[c], 30f), size, texts[c]);
            }
        }
    }

    public void Open()
    {
        Root.SetActive(true);
        _scope.Focus(_backButton);
    }
}
