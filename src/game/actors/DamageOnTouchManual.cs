using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>Damage on touch that only hurts while <see cref="damageEnabled"/> is set (letter NPCs switch it).</summary>
public class DamageOnTouchManual : Component
{
    public const int DefaultDamage = 10;

    public bool damageEnabled;
    public int damageCaused = DefaultDamage;
}
