using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Props;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The Locations screen over a chain of two shops (the shipped hall twice, the second under its own id):
/// reached from the pause menu by keyboard and pad and from the sign in the shop, it shows each location's standing
/// and travels to an open one, both keeping what they had.</summary>
public class LocationsScreenTests
{
    private static readonly LocationEntry[] TwoShops =
    [
        new("corner", "Corner Shop", ShippedLevel.InRepository),
        new("north", "North Shop", ShippedLevel.InRepository),
    ];

    private static BuyingComponent Marker(MenuHost m, string path) => m.Scene.Find(path)!.GetComponent<BuyingComponent>()!;

    private static void Buy(BuyingComponent point)
    {
        point.Unlock();
        point.Save();
    }

    private static UiText Text(MenuHost m, string name) => m.Scene.Find("/Menus/Locations/" + name)!.GetComponent<UiText>()!;

    [Fact]
    public void The_pause_menu_opens_it_by_keyboard_and_pad_and_a_locked_location_cannot_be_reached()
    {
        var m = new MenuHost(chain: TwoShops);
        m.Frames(30);
        m.Press("Escape");
        m.Press("Down");
        m.Press("Down");
        Assert.Equal("Locations", m.Scene.Ui.TopScope!.Current()!.Label);
        m.Press("Enter");
        var screen = m.Pause.LocationsScreen!;
        Assert.True(screen.Root.ActiveSelf);
        Assert.True(m.Scene.IsPaused);
        Assert.Equal("You are here", Text(m, "State0").Text);
        Assert.Equal("Locked", Text(m, "State1").Text);
        Assert.Equal("", Text(m, "Figures1").Text);
        Assert.All(screen.TravelButtons, b => Assert.False(b.Interactable));
        Assert.Same(screen.BackButton, m.Scene.Ui.TopScope!.Current());
        // The pad's B backs out to the pause menu, and Start closes it all.
        m.Press("B", pad: true);
        Assert.False(screen.Root.ActiveSelf);
        Assert.True(m.Pause.IsOpen);
        m.Press("Start", pad: true);
        Assert.False(m.Scene.IsPaused);
    }

    [Fact]
    public void From_the_sign_in_the_second_shop_a_click_travels_back_to_the_first_and_both_keep_their_shops()
    {
        var store = new MemoryKeyValueStore();
        var m = new MenuHost(store: store, chain: TwoShops);
        m.Frames(30);
        foreach (var stall in m.Scene.AllObjects().Select(o => o.GetComponent<Stall>()).OfType<Stall>())
        {
            Buy(stall.BuyingComponent!);
        }
        Buy(Marker(m, "/AreaB/Marker"));
        m.Scene.Container.Resolve<Wallet>().AddMoney(700);
        Buy(Marker(m, "/AreaB/Inside/AreaC/Marker"));
        m.Frames((int)(LocationChain.MoveDelay * 60) + 10);
        Assert.Equal(1, m.Host.Chain.CurrentIndex);
        Buy(Marker(m, "/Hall/Stalls/Stall1/Marker"));
        m.Frames(190);

        // The shopkeeper steps onto the sign's mark.
        m.Player.Position = m.Scene.Find("/LocationsSpot")!.Position;
        m.Frames(5);
        var screen = m.Pause.LocationsScreen!;
        Assert.True(screen.Root.ActiveSelf);
        Assert.True(m.Scene.IsPaused);
        Assert.False(m.Pause.IsOpen);
        Assert.Equal("Finished", Text(m, "State0").Text);
        Assert.Equal("You are here", Text(m, "State1").Text);
        // The shop left behind counts its time away, for which its staff earn when the player is back.
        Assert.Equal("left 3 s ago", Text(m, "Away0").Text);
        Assert.Equal("", Text(m, "Away1").Text);
        Assert.True(screen.TravelButtons[0].Interactable);
        Assert.False(screen.TravelButtons[1].Interactable);
        m.Click = m.Centre(screen.TravelButtons[0]);
        m.Frames(2);
        Assert.Equal(0, m.Host.Chain.CurrentIndex);
        Assert.False(m.Scene.IsPaused);
        // Once the first shop's saved game is back (a fifth of a second in).
        m.Frames(20);
        Assert.True(Marker(m, "/AreaB/Inside/Stalls/Stall6/Marker").IsBought);
        Assert.True(Marker(m, "/AreaB/Inside/AreaC/Marker").IsBought);
        Assert.Equal(20, store.GetLong("north/SaveStall1StallsMoneyIn"));
        // Its Back, opened from the sign, goes back to play.
        m.Scene.Find("/LocationsSpot")!.GetComponent<LocationsSign>()!.Open();
        m.Frames(1);
        m.Press("Escape");
        Assert.False(m.Pause.LocationsScreen!.Root.ActiveSelf);
        Assert.False(m.Scene.IsPaused);
    }

    [Fact]
    public void The_title_opens_it_and_its_back_returns_to_the_title()
    {
        var m = new MenuHost(title: true, chain: TwoShops);
        m.Frames(10);
        m.Click = m.Centre(m.Button("/Menus/Title/Locations"));
        m.Frames(1);
        Assert.True(m.Pause.LocationsScreen!.Root.ActiveSelf);
        Assert.False(m.Menus.Title!.IsOpen);
        m.Press("Escape");
        Assert.False(m.Pause.LocationsScreen!.Root.ActiveSelf);
        Assert.True(m.Menus.Title!.IsOpen);
    }
}
