using Borvi.Engine.Core;
using Borvi.Kit.Characters;

namespace BorviGame;

/// <summary>Holds the player still (no walking, no jumping) while something is shown, and lets them go again.</summary>
public class FreezePlayer : Component
{
    public void Freeze()
    {
        if (PlatformKit.FirstPlayer() is not { } player) return;
        player.GetComponent<CharacterJump>()?.PermitAbility(false);
        player.GetComponent<CharacterFeeze>()?.Freeze();
        player.GetComponent<CharacterHorizontalMovement>()?.PermitAbility(false);
    }

    public void UnFreeze()
    {
        if (PlatformKit.FirstPlayer() is not { } player) return;
        player.GetComponent<CharacterHorizontalMovement>()?.PermitAbility(true);
        player.GetComponent<CharacterJump>()?.PermitAbility(true);
    }
}
