using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Kit.Environment;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>
/// Level bounds that never kill the player: a player who crosses a killing bound loses <see cref="playerDamage"/>
/// health and goes back to the current checkpoint. Other characters and other bounds behave as the kit's do.
/// </summary>
public class CustomCharacterLevelBounds : CharacterLevelBounds
{
    public int playerDamage = 10;

    protected override void ApplyBoundsBehavior(BoundsBehavior behavior, Vector2 constrainedPosition)
    {
        if (_character is null || LevelManager.Instance is not { } manager) return;
        if (behavior != BoundsBehavior.Kill || !_character.IsPlayer)
        {
            base.ApplyBoundsBehavior(behavior, constrainedPosition);
            return;
        }
        _health?.Damage(playerDamage, GameObject, 0f, 0.2f);
        if (PlatformKit.FirstPlayer() is { } player && manager.CurrentCheckPoint is { } checkpoint)
            player.Transform.Position = checkpoint.Transform.Position;
        KitEvent.Trigger(KitEventType.Respawn, GameObject);
    }
}
