using Borvi.Engine.Physics;
using Borvi.Kit.Characters;

namespace BorviGame;

/// <summary>Damage on touch that only hurts while <see cref="damageEnabled"/> is set (letter NPCs switch it).</summary>
public class DamageOnTouchManual : DamageOnTouch
{
    public bool damageEnabled;

    protected override bool CanDamage => damageEnabled;

    // A child standing still is never knocked back by an NPC that walks into them; only a touch they make counts.
    protected override void Colliding(Collider other)
    {
        if (LetterInteractions.StandsStill(other)) return;
        base.Colliding(other);
    }
}
