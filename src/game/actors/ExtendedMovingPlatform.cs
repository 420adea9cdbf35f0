using Borvi.Engine.Core;
using Borvi.Kit.Characters;
using Borvi.Kit.Environment;

namespace BorviGame;

/// <summary>A moving platform that keeps moving once it has started (stepping off does not stop it), until the player respawns.</summary>
public class ExtendedMovingPlatform : MovingPlatform
{
    [NotAuthored] public bool _canMove;

    public override bool CanMove() => _canMove |= base.CanMove();

    public override void OnPlayerRespawn(CheckPoint? checkpoint, Character player)
    {
        base.OnPlayerRespawn(checkpoint, player);
        _canMove = false;
    }
}
