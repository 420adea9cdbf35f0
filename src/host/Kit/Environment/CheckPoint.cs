using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Characters;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Environment;

/// <summary>Something that resets itself when the player respawns at a checkpoint.</summary>
public interface IRespawnable
{
    void OnPlayerRespawn(CheckPoint? checkpoint, Character player);
}

/// <summary>A place the player comes back to after dying; touching its trigger area makes it the current one.</summary>
public class CheckPoint : Component
{
    public Character.FacingDirections facingDirection = Character.FacingDirections.Right;
    /// <summary>Later checkpoints have higher orders; touching an earlier one does not move the respawn back.</summary>
    public int checkPointOrder;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<Character>() is not { IsPlayer: true }) return;
        LevelManager.Instance?.SetCurrentCheckpoint(this);
    }

    /// <summary>Brings the character back to life here.</summary>
    public virtual void SpawnPlayer(Character player) => player.RespawnAt(Transform.Position, facingDirection);
}
