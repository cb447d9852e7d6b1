using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Desktop.Menus;

/// <summary>The screen a returning player starts on, over the stopped shop: the game's name, Continue (back into
/// the shop where it was left), Locations, Settings and Quit. It opens only in a window someone plays in, and never
/// on a first start, which goes straight into the guided play.</summary>
internal sealed class TitleScreen : Component
{
    public const string Name = "Shopkeeper";

    private readonly PauseMenu _pause;
    private SceneObject _root = null!;
    private UiFocusScope _scope = null!;
    private UiButton _continue = null!;
    private UiButton _locations = null!;

    public TitleScreen(PauseMenu pause) => _pause = pause;

    public bool IsOpen => _root.ActiveSelf;

    public UiButton ContinueButton => _continue;

    /// <summary>Builds the screen under this component's object, open, before it joins a scene.</summary>
    public void Build()
    {
        _root = MenuKit.Node("Title", SceneObject, active: true);
        _scope = _root.AddComponent<UiFocusScope>();
        _scope.Pauses = true;
        // Esc on the title is Continue: the title never traps a player who only wants to play.
        _scope.OnBack.AddListener(Continue);
        var dim = MenuKit.Node("Dim", _root).AddComponent<UiImage>();
        dim.Size = new Vector2(4000, 4000);
        dim.Color = MenuKit.Hex("#00000060");
        // The name on a banner like the shop's price boards, a coin beside it.
        var banner = MenuKit.Node("Banner", _root).AddComponent<UiImage>();
        banner.Offset = new Vector2(0, -170);
        banner.Size = new Vector2(620, 130);
        banner.Shape = "round";
        banner.Color = MenuKit.Hex("#2e6da4f0");
        var coin = MenuKit.Node("Coin", _root).AddComponent<UiImage>();
        coin.Offset = new Vector2(-250, -170);
        coin.Size = new Vector2(72, 72);
        coin.Shape = "circle";
        coin.Color = MenuKit.Hex("#f2c230");
        var name = MenuKit.Text(_root, "Name", new Vector2(30, -174), new Vector2(480, 100), 76, Name);
        name.Color = MenuKit.Hex("#ffe066");
        MenuKit.Text(_root, "Tagline", new Vector2(0, -95), new Vector2(560, 30), 22, "Your shop kept its place. Ready to open up?");
        var column = new MenuColumn(0, -10, 72, 280);
        var size = column.Size(58);
        _continue = MenuKit.Button(_root, "Continue", column.Row(0), size, MenuKit.Green, "Continue", Continue);
        _locations = MenuKit.Button(_root, "Locations", column.Row(1), size, MenuKit.Blue, "Locations", OpenLocations);
        MenuKit.Button(_root, "Settings", column.Row(2), size, MenuKit.Blue, "Settings", OpenSettings);
        MenuKit.Button(_root, "Quit", column.Row(3), size, MenuKit.Red, "Quit", _pause.Quit);
    }

    protected override void Start()
    {
        _locations.Interactable = _pause.HasLocations;
        _scope.Focus(_continue);
    }

    public void Open()
    {
        _root.SetActive(true);
        _scope.Focus(_continue);
    }

    public void Continue() => _root.SetActive(false);

    private void OpenSettings()
    {
        _root.SetActive(false);
        _pause.OpenSettings(Open);
    }

    private void OpenLocations()
    {
        _root.SetActive(false);
        _pause.OpenLocations(Open);
    }
}
