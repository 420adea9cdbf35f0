/*
 * Listens to delivered messages and raised events until one carries the wanted name, then records
 * the frame. The first match is final, and HeadlessRunner's loop ends once Reached is true.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Scenes;

namespace Borvi.Desktop;

/// <summary>Watches for the first named message, kit event or custom event called the --until name.</summary>
public sealed class UntilWatch
{
    private readonly string? _name;
    private readonly GameEngine _engine;

    public UntilWatch(GameEngine engine, string? name)
    {
        _engine = engine;
        _name = name;
        // Without a name nothing is subscribed, so Reached stays false.
        if (name is null) return;
        engine.Messages.Delivered += OnMessage;
        engine.NamedEventRaised += OnNamedEvent;
    }

    public bool Reached { get; private set; }
    public long ReachedAtFrame { get; private set; }

    private void OnMessage(Message m) => Mark(m.Type);
    private void OnNamedEvent(string name) => Mark(name);

    private void Mark(string name)
    {
        // The comparison is exact, case included.
        if (Reached || !string.Equals(name, _name, StringComparison.Ordinal)) return;
        Reached = true;
        ReachedAtFrame = _engine.Time.FrameCount;
    }
}
