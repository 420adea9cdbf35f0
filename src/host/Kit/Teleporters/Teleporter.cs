using Borvi.Engine.Core;

namespace Borvi.Kit;

/// <summary>Moves a body that enters it onto its destination.</summary>
public class Teleporter : Component
{
    /// <summary>Where bodies are sent; none leaves them where they are.</summary>
    public Teleporter? destination;
}
