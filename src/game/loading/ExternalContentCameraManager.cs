/*
 * Trades views with the level by answering the two dispatcher messages on which UIHelper
 * deactivates and reactivates the level's camera object. Only the Camera component is toggled
 * here, and an unset camera makes each step do nothing.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Rendering;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame;

/// <summary>The challenge scene's camera: off until the player is moved into the challenge, off again after.</summary>
public class ExternalContentCameraManager : Component
{
    public Camera? contentCamera;

    protected override void OnStart()
    {
        // Until the switch message comes, the level's camera is still in use, so one left enabled
        // here would compete with it.
        if (contentCamera is not null) contentCamera.Enabled = false;
    }

    protected override void OnActivated()
    {
        Dispatcher.AddListener(ContentTransitionEvents.SwitchToExternalContentCamera, OnSwitch);
        Dispatcher.AddListener(ContentTransitionEvents.RestoreCameraController, OnRestore);
    }

    protected override void OnDeactivated()
    {
        // Must mirror the pairs added on activation, or a deactivated component would keep
        // answering.
        Dispatcher.RemoveListener(ContentTransitionEvents.SwitchToExternalContentCamera, OnSwitch);
        Dispatcher.RemoveListener(ContentTransitionEvents.RestoreCameraController, OnRestore);
    }

    private void OnSwitch(Message message)
    {
        if (contentCamera is not null) contentCamera.Enabled = true;
    }

    private void OnRestore(Message message)
    {
        if (contentCamera is not null) contentCamera.Enabled = false;
    }
}
