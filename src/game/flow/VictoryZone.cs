using Borvi.Engine.Core;
using Borvi.Engine.Physics;

namespace BorviGame;

/// <summary>The level's end: the player touching its trigger area plays the victory, once.</summary>
public class VictoryZone : Component
{
    public TriggerVictory? victory;

    public bool Reached { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (Reached || !PlatformKit.IsPlayer(other.GameObject)) return;
        Reached = true;
        (victory ?? GetComponent<TriggerVictory>())?.Victory();
    }
}
