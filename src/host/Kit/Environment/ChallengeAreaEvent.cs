using Borvi.Kit.Characters;

namespace Borvi.Kit.Environment;

/// <summary>A player came into (or left) a challenge area of a level.</summary>
public readonly record struct ChallengeAreaEvent(ChallengeArea Area, Character Player, bool Entered);
