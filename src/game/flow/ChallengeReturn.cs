using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Physics;
using Borvi.Engine.Tweens;
using Borvi.Kit;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame;

/// <summary>The way back from a challenge scene: cover the view, put the player on the level-side teleporter, hand the camera back, uncover.</summary>
public static class ChallengeReturn
{
    public static void Play(Component sender, Teleporter? target, float fadeIn, float moveDelay, float fadeOut, bool regularMode = true)
    {
        if (target is null)
            GameEngine.Current.Log.Warning($"{sender.GetType().Name} on '{sender.Name}': no return point was announced; the player stays in the challenge.");
        var sequence = Tween.Sequence();
        sequence.AppendCallback(() =>
        {
            // The returning player must not walk straight back into the challenge.
            if (target?.GetComponent<BoxCollider2D>() is { } trigger) trigger.Enabled = false;
            PlatformKit.FadeIn(fadeIn);
        });
        sequence.AppendInterval(moveDelay);
        sequence.AppendCallback(() =>
        {
            if (regularMode) UIHelper.Instance?.SwitchUiMode(UiMode.Regular);
            var player = PlatformKit.FirstPlayer();
            if (player is null || target is null || target.IsDestroyed) return;
            player.Transform.Position = target.Transform.Position;
            Dispatcher.SendMessage(ContentTransitionEvents.RestoreCameraController, null, sender);
        });
        // A scene on its own that opens afresh stays covered until the fresh scene uncovers it: one fade for the change.
        sequence.AppendCallback(() =>
        {
            if (!StandaloneContent.ReopensWhenDone()) PlatformKit.FadeOut(fadeOut);
        });
    }
}
