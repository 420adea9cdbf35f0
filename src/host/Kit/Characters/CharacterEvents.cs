/*
 * Carries what happens to characters over the event bus as small values, so the raising code needs
 * no reference to its listeners.
 */
using Borvi.Engine.Core;
using Borvi.Kit.Events;

namespace Borvi.Kit.Characters;

public enum CharacterEventTypes
{
    Jump,
    Landed,
    Flip,
}

/// <summary>Something a character did (jumped, landed, turned).</summary>
public readonly record struct CharacterEvent(Character TargetCharacter, CharacterEventTypes EventType)
{
    public static void Trigger(Character character, CharacterEventTypes type) => EventBus.Trigger(new CharacterEvent(character, type));
}

/// <summary>A character's health lost some points.</summary>
public readonly record struct DamageTakenEvent(Character? AffectedCharacter, Health AffectedHealth, GameObject? Instigator,
    int CurrentHealth, int DamageCaused, int PreviousHealth)
{
    /// <summary>
    /// Health.Damage raises this after clamping at 0: 10 damage on 4 points reports DamageCaused
    /// 10, CurrentHealth 0.
    /// </summary>
    public static void Trigger(in DamageTakenEvent e) => EventBus.Trigger(e);
}
