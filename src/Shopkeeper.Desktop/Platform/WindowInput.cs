/*
 * Copies Raylib's polled input into the scene's input state, with one Sample call expected per
 * frame. Held state (pointer, button, focus, sticks) is overwritten by each full sample, while
 * clicks, key presses and pad presses are passed on as single events. Raylib reports those events
 * for one frame, so a skipped call loses them. KeyNames and PadNames translate Raylib's codes into
 * the names the engine is given.
 */
using System.Numerics;
using Raylib_cs;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Input;

namespace Shopkeeper.Desktop.Platform;

/// <summary>The window as the scene's input source: what it saw of the mouse, the keyboard and the first gamepad
/// since the last frame. A screen-only source gives the window's size and nothing else, for runs whose input is all
/// the script's.</summary>
internal sealed class WindowInput(bool screenOnly = false) : IInputSource
{
    private const int Pad = 0;

    /// <summary>Engine key names ("N", "F12", "Space") by Raylib key code; made once.</summary>
    private static readonly Dictionary<int, string> KeyNames = BuildKeyNames();

    /// <summary>The pad's buttons the game reads, by their place on the pad (A is the bottom face button).</summary>
    private static readonly (GamepadButton Button, string Name)[] PadNames =
    [
        (GamepadButton.RightFaceDown, "A"), (GamepadButton.RightFaceRight, "B"), (GamepadButton.MiddleRight, "Start"),
        (GamepadButton.LeftFaceUp, "Up"), (GamepadButton.LeftFaceDown, "Down"), (GamepadButton.LeftFaceLeft, "Left"),
        (GamepadButton.LeftFaceRight, "Right"),
    ];

    public void Sample(Scene scene)
    {
        var input = scene.Input;
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The size is set even for scripted runs; leaving here keeps the real mouse, keyboard and
        // pad from overwriting what the script set.
        if (screenOnly)
        {
            return;
        }
        input.PointerPosition = Raylib.GetMousePosition();
        input.MouseButtonDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.WindowFocused = Raylib.IsWindowFocused();
        var p = input.PointerPosition;
        // The far edges are outside: in a window 800 wide, x = 799 counts and x = 800 does not.
        input.PointerInWindow = Raylib.IsCursorOnScreen() && p.X >= 0 && p.Y >= 0 && p.X < input.ScreenSize.X && p.Y < input.ScreenSize.Y;
        input.Stick = StickInput.FromKeys(Down(KeyboardKey.D, KeyboardKey.Right), Down(KeyboardKey.A, KeyboardKey.Left),
            Down(KeyboardKey.W, KeyboardKey.Up), Down(KeyboardKey.S, KeyboardKey.Down));
        // A click counts on release, at the pointer position read above.
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.Click(p);
        }
        // Each call takes one code off Raylib's queue and 0 means it is empty, so two keys hit in
        // one frame both arrive. Codes without a name are dropped.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (KeyNames.TryGetValue(key, out var name))
            {
                input.PressKey(name);
            }
        }
        SamplePad(input);
    }

    private static void SamplePad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            // Without this, a pad unplugged while its stick was tilted would leave that last tilt
            // in place.
            input.PadStick = Vector2.Zero;
            return;
        }
        input.PadStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        foreach (var (button, name) in PadNames)
        {
            if (Raylib.IsGamepadButtonPressed(Pad, button))
            {
                input.PressPad(name);
            }
        }
    }

    private static bool Down(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b);

    private static Dictionary<int, string> BuildKeyNames()
    {
        var names = new Dictionary<int, string>
        {
            [(int)KeyboardKey.Space] = "Space",
            [(int)KeyboardKey.Enter] = "Enter",
            [(int)KeyboardKey.Escape] = "Escape",
            [(int)KeyboardKey.Tab] = "Tab",
            [(int)KeyboardKey.KpEnter] = "Enter",
            [(int)KeyboardKey.Up] = "Up",
            [(int)KeyboardKey.Down] = "Down",
            [(int)KeyboardKey.Left] = "Left",
            [(int)KeyboardKey.Right] = "Right",
        };
        // Raylib's codes for letters and digits equal their ASCII values, so the character itself
        // serves as the key: 'A' is 65.
        for (var c = 'A'; c <= 'Z'; c++)
        {
            names[c] = c.ToString();
        }
        for (var c = '0'; c <= '9'; c++)
        {
            names[c] = c.ToString();
        }
        for (var f = 1; f <= 12; f++)
        {
            // The function key codes are consecutive, so f = 12 gives F1 + 11, which is F12.
            names[(int)KeyboardKey.F1 + f - 1] = "F" + f.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return names;
    }
}
