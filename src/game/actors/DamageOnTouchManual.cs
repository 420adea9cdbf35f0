using Borvi.Kit.Characters;

namespace BorviGame;

/// <summary>Damage on touch that only hurts while <see cref="damageEnabled"/> is set (letter NPCs switch it).</summary>
public class DamageOnTouchManual : DamageOnTouch
{
    public bool damageEnabled;

    protected override bool CanDamage => damageEnabled;
}
