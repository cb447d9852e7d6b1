using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game.Tests;

public class GameHostTests
{
    [Fact]
    public void A_host_frame_is_one_frame_of_the_scene()
    {
        var host = ShippedLevel.Start();
        var frames = host.Clock.FrameCount;

        host.Frame(1f / 60f);
        host.Frame(1f / 60f);

        Assert.Equal(frames + 2, host.Clock.FrameCount);
    }

    [Fact]
    public void A_reloaded_level_takes_its_input_from_the_same_devices_and_script()
    {
        var host = ShippedLevel.Start();
        var devices = new TestInput();
        host.Devices = devices;
        host.Script = ScriptedInput.Parse("{\"t\": 0, \"joystick\": [0, 1], \"held\": true}\n{\"t\": 0.5, \"key\": \"N\"}", "test-input");
        host.Run(0.25f);

        host.Reload();
        devices.PressKey("N");
        host.Frame(1f / 60f);
        Assert.Equal(new StickInput(new Vector2(0, 1), true), host.Scene.Input.Stick);
        // The first start's 20, and the key's 400.
        Assert.Equal(420, host.Store.GetInt("Money_value"));
        host.Run(0.5f);

        // The script's own key, due at 0.5 s of the one clock the host keeps, came once.
        Assert.Equal(820, host.Store.GetInt("Money_value"));
    }
}
