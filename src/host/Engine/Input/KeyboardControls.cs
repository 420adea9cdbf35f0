namespace Borvi.Engine.Input;

/// <summary>
/// The keyboard's share of the game's controls, applied to the merged keys of every source, so a replayed key
/// moves, jumps and presses exactly as the real one does.
/// </summary>
public static class KeyboardControls
{
    public static void Apply(InputState state)
    {
        var keys = state.HeldKeys;
        if (keys.Count == 0) return;
        var left = keys.Contains(Key.Left) || keys.Contains(Key.A);
        var right = keys.Contains(Key.Right) || keys.Contains(Key.D);
        var up = keys.Contains(Key.Up) || keys.Contains(Key.W);
        var down = keys.Contains(Key.Down) || keys.Contains(Key.S);
        state.SetAxis(InputControls.Horizontal, (right ? 1f : 0f) - (left ? 1f : 0f));
        state.SetAxis(InputControls.Vertical, (up ? 1f : 0f) - (down ? 1f : 0f));
        if (keys.Contains(Key.Space) || up) state.HeldButtons.Add(InputControls.Jump);
        if (keys.Contains(Key.Escape) || keys.Contains(Key.P)) state.HeldButtons.Add(InputControls.Pause);
        // Space jumps; only Enter submits, so jumping never presses an interface button.
        if (keys.Contains(Key.Enter)) state.HeldButtons.Add(InputControls.Submit);
        if (keys.Contains(Key.Escape)) state.HeldButtons.Add(InputControls.Cancel);
        if (keys.Contains(Key.R)) state.HeldButtons.Add(InputControls.Replay);
    }
}
