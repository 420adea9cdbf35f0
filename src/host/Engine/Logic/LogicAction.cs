using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Engine.Scenes;
using Borvi.Engine.UI;

namespace Borvi.Engine.Logic;

/// <summary>
/// One thing a binding does. Exactly one of <see cref="call"/>, <see cref="message"/>, <see cref="loadScene"/>,
/// <see cref="raise"/> or <see cref="audio"/> is set.
/// </summary>
public sealed class LogicAction
{
    /// <summary>Object the action works on: a name or a "parent/child" path; empty for the binding's own object.</summary>
    public string target = "";
    /// <summary>A public operation to call: "Method" on every component that has it, or "ComponentType.Method".</summary>
    public string call = "";
    /// <summary>Arguments of the call, converted to the operation's parameter types.</summary>
    public List<string> args = new();
    /// <summary>A named message to post through the dispatcher.</summary>
    public string message = "";
    /// <summary>Text payload of the message, if any.</summary>
    public string? data;
    /// <summary>Delay of the message in seconds.</summary>
    public float delay;
    /// <summary>A scene to load by name.</summary>
    public string loadScene = "";
    /// <summary>"single" (replaces the open scenes) or "additive".</summary>
    public string mode = "single";
    /// <summary>A custom event to raise on the target.</summary>
    public string raise = "";
    /// <summary>An audio event to fire at the target's position.</summary>
    public string audio = "";
}
