namespace Borvi.Kit.Events;

/// <summary>The kit's own game-wide happenings.</summary>
public enum KitEventType
{
    Pause,
    UnPause,
    PlayerDeath,
    Respawn,
    LevelStart,
    LevelEnd,
}
