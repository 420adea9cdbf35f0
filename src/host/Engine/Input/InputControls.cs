namespace Borvi.Engine.Input;

/// <summary>Names of the controls the game reads. Sources map their devices onto these.</summary>
public static class InputControls
{
    /// <summary>Axis in [-1, 1]: left is negative.</summary>
    public const string Horizontal = "Horizontal";
    /// <summary>Axis in [-1, 1]: down is negative.</summary>
    public const string Vertical = "Vertical";
    public const string Jump = "Jump";
    /// <summary>Pause in a level, back in a menu.</summary>
    public const string Pause = "Pause";
    /// <summary>Press the selected interface button.</summary>
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
    /// <summary>The primary pointer button (left mouse button, a touch).</summary>
    public const string Click = "Click";
    /// <summary>Hear the current prompt again.</summary>
    public const string Replay = "Replay";

    /// <summary>Every axis name a source may report.</summary>
    public static readonly IReadOnlySet<string> Axes = new HashSet<string>(StringComparer.Ordinal) { Horizontal, Vertical };

    /// <summary>Every button name a source may report.</summary>
    public static readonly IReadOnlySet<string> Buttons = new HashSet<string>(StringComparer.Ordinal) { Jump, Pause, Submit, Cancel, Click, Replay };
}
