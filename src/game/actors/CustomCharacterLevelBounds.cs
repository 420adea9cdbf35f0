/*
 * Turns a player's Kill bound into a health cost, a move to the current checkpoint and a Respawn
 * event, in that order. Other behaviours, and characters that are not players, go to the base
 * class unchanged.
 */
using System.Numerics;
using Borvi.Kit.Characters;
using Borvi.Kit.Environment;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>Level bounds that do not kill the player: a fall costs some health and brings them back to the checkpoint.</summary>
public class CustomCharacterLevelBounds : CharacterLevelBounds
{
    public const float InvincibilitySeconds = 0.2f;

    public int playerDamage = 10;

    protected override void ApplyBoundsBehavior(BoundsBehavior behavior, Vector2 constrainedPosition)
    {
        // Without a character or a level manager nothing happens, not even the base behaviour.
        if (_character is null || LevelManager.Instance is not { } manager) return;
        if (behavior != BoundsBehavior.Kill || !_character.IsPlayer)
        {
            base.ApplyBoundsBehavior(behavior, constrainedPosition);
            return;
        }
        _health?.Damage(playerDamage, GameObject, 0f, InvincibilitySeconds);
        if (PlatformKit.FirstPlayer() is { } player && manager.CurrentCheckPoint is { } checkpoint)
        {
            var at = checkpoint.Transform.Position;
            if (player.GetComponent<CharacterController2D>() is { } controller)
            {
                // Cleared before the move, so the speed of the fall is not carried to the
                // checkpoint.
                controller.SetForce(Vector2.Zero);
                controller.Teleport(at);
            }
            else player.Transform.Position = at;
        }
        // Sent even when there was no checkpoint to move to.
        KitEvent.Trigger(KitEventType.Respawn, _character.GameObject);
    }
}
