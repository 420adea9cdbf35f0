namespace BorviGame;

/// <summary>Which remotely set damage a <see cref="RemoteConfigConsumer"/> applies.</summary>
public enum DamageEnum
{
    BoundsDamage = 0,
    NpcDamage = 1,
    SpikesDamage = 2,
    SpikeyDamage = 3,
}
