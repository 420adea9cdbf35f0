using Borvi.Engine.Messaging;
using Borvi.Engine.Physics;
using Borvi.Kit;

namespace BorviGame;

/// <summary>A teleporter that also announces content events when it carries someone (into or out of a challenge).</summary>
public class ExtendedTeleporter : Teleporter
{
    public bool fireEvent;
    public List<ContentEventTypes> eventsToFire = new();

    public override void TeleportCollider(Collider collider)
    {
        base.TeleportCollider(collider);
        if (destination is null || !fireEvent) return;
        foreach (var type in eventsToFire)
            Dispatcher.SendMessage(ContentEvent.MessageName, new ContentEvent(type, ""), this);
    }
}
