using System.Collections;
using Borvi.Engine.Core;

namespace Borvi.Engine.Timing;

/// <summary>A running resumable routine. Yield null to wait one frame, a <see cref="Wait"/> to wait for it,
/// another routine or enumerator to wait until it finishes.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; internal set; } = true;
    internal Stack<IEnumerator> Stack { get; } = new();
    internal Wait? CurrentWait { get; set; }
    internal Routine? Awaited { get; set; }
}
