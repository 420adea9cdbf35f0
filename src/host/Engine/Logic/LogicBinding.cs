using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Engine.Scenes;
using Borvi.Engine.UI;

namespace Borvi.Engine.Logic;

/// <summary>
/// When a binding runs, and what it then does. <see cref="on"/> is one of:
/// "event:NAME" (a custom event raised on this object), "click" (the button on <see cref="source"/> is clicked),
/// "animation:NAME" (the animator or skeleton on <see cref="source"/> fires the event), "message:NAME"
/// (a named message is delivered) or "start" (the scene starts).
/// </summary>
public sealed class LogicBinding
{
    public string on = "";
    /// <summary>Object whose button or animation is watched; empty for the binding's own object.</summary>
    public string source = "";
    public List<LogicAction> actions = new();
}
