/*
 * Tweens the camera controller's offset to an authored value and back to the one read at start,
 * optionally stopping the camera's following in between. Without a camera controller in the scene
 * the calls do nothing.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Tweens;
using Borvi.Kit.Cameras;

namespace BorviGame;

/// <summary>Slides the camera's offset from the player to show more of the level (a challenge area, a view ahead) and back.</summary>
public class CameraTransitionHelper : Component
{
    public Vector3 cameraOffset;
    public float transitionDelay = 2f;
    public bool autoLock;

    [NotAuthored] public CameraController? cameraController;
    [NotAuthored] public Vector3 originalOffset;

    protected override void OnStart()
    {
        cameraController = GameObject.FindComponent<CameraController>();
        if (cameraController is not null) originalOffset = cameraController.offset;
    }

    public void StartTransition()
    {
        SlideTo(cameraOffset);
        if (autoLock) LockCamera();
    }

    public void RestoreCameraOffset()
    {
        SlideTo(originalOffset);
        if (autoLock) UnLockCamera();
    }

    public void LockCamera() => cameraController?.StopFollowing();

    public void UnLockCamera() => cameraController?.StartFollowing();

    private void SlideTo(Vector3 offset)
    {
        if (cameraController is not { } c) return;
        // A slide still running would go on writing the same offset, so it is ended first;
        // SetTarget below is what lets this call find it.
        Tween.KillTweensOf(c);
        Tween.To(() => c.offset, v => c.offset = v, offset, transitionDelay).SetTarget(c);
    }
}
