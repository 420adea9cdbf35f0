/*
 * Distinguishes ContentEvent messages; AutoplayBot also recognises a challenge's way out by
 * OnTeleportEnded.
 */
namespace BorviGame;

public enum ContentEventTypes
{
    OnItemChange = 0,
    OnItemReset = 1,
    OnContentDidLoad = 2,
    OnContentReady = 3,
    OnContentStarted = 4,
    OnContentCompleted = 5,
    OnContentPaused = 6,
    OnTeleportStarted = 7,
    OnTeleportEnded = 8,
}
