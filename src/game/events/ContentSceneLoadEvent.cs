using Borvi.Kit;

namespace BorviGame;

/// <summary>Triggered on the kit's typed event bus when a challenge scene starts: its entry and exit teleporters.</summary>
public struct ContentSceneLoadEvent
{
    public Teleporter enterPos;
    public Teleporter exitPos;

    public ContentSceneLoadEvent(Teleporter enterPos, Teleporter exitPos)
    {
        this.enterPos = enterPos;
        this.exitPos = exitPos;
    }
}
