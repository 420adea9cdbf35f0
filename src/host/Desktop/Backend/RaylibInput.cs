/*
 * Reads the window's devices once per poll and merges what it finds into a shared InputState. Keys
 * are translated through a table built once, while gamepad and mouse buttons are turned into
 * controls directly. Held keys and buttons are added and typed text is appended, so what other
 * sources put there stays.
 */
using System.Numerics;
using Borvi.Engine.Input;
using Raylib_cs;

namespace Borvi.Desktop.Backend;

/// <summary>Keyboard, first gamepad and mouse of the window, mapped onto the game's controls.</summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Applied to each axis separately and without rescaling: 0.2 becomes 0, while 0.3 stays 0.3.
    /// </summary>
    private const float StickDeadZone = 0.25f;
    private const int Gamepad = 0;

    /// <summary>
    /// A list of pairs and not a map by Key, since one Key may have several physical keys.
    /// </summary>
    private static readonly (Key key, KeyboardKey raylib)[] s_keys = BuildKeyTable();

    public void Poll(long frame, float unscaledTime, InputState into)
    {
        foreach (var (key, raylib) in s_keys)
            if (Raylib.IsKeyDown(raylib)) into.HeldKeys.Add(key);

        // The keys become controls in the input system, with those of every other source.

        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            var x = Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX);
            // Raylib's stick reads positive when pushed down; the sign is turned so that up is 1,
            // as for the direction pad below.
            var y = -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY);
            if (MathF.Abs(x) < StickDeadZone) x = 0;
            if (MathF.Abs(y) < StickDeadZone) y = 0;
            // The direction pad is read after the stick and replaces its value with a full -1 or
            // 1. With opposite directions held, the later test wins: right over left, down over
            // up.
            if (Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceLeft)) x = -1;
            if (Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceRight)) x = 1;
            if (Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceUp)) y = 1;
            if (Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceDown)) y = -1;
            into.SetAxis(InputControls.Horizontal, x);
            into.SetAxis(InputControls.Vertical, y);
            // One button holds two controls, so the same press can jump in play and confirm in a
            // menu.
            if (Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceDown))
            {
                into.HeldButtons.Add(InputControls.Jump);
                into.HeldButtons.Add(InputControls.Submit);
            }
            if (Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceRight)) into.HeldButtons.Add(InputControls.Cancel);
            if (Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceUp)) into.HeldButtons.Add(InputControls.Replay);
            if (Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.MiddleRight)) into.HeldButtons.Add(InputControls.Pause);
        }

        // A scripted pointer (a replayed --input file) wins over the real mouse, whichever source polls first.
        into.Pointer ??= Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonDown(MouseButton.Left)) into.HeldButtons.Add(InputControls.Click);

        // Most frames type nothing: only a frame with characters builds text.
        var c = Raylib.GetCharPressed();
        // Leaves the method on most frames, so any new polling step belongs above the text
        // handling.
        if (c == 0) return;
        var typed = new System.Text.StringBuilder();
        // Each call takes one character off Raylib's queue, and 0 means it is empty. A codepoint
        // above 0xFFFF becomes two chars, which a plain cast to char would lose.
        for (; c != 0; c = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(c));
        into.TypedText += typed.ToString();
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        // The offset carries over only because both enums number these keys consecutively: Key.C
        // is 2 past Key.A, giving KeyboardKey.A + 2. The digit and function key loops rely on the
        // same.
        for (var k = Key.A; k <= Key.Z; k++) table.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) table.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) table.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        // Keys without a shared order are paired by hand. Enter appears twice, so the main and
        // keypad keys both report it.
        table.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter),
            (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        ]);
        return table.ToArray();
    }
}
