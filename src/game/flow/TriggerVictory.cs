using System.Collections;
using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Particles;
using Borvi.Engine.Rendering;
using Borvi.Engine.Tweens;
using Borvi.Kit.Cameras;
using Borvi.Kit.Characters;
using Borvi.Kit.Items;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>
/// The victory at the end of a level: the camera zooms onto the goal, the player hops and comes to rest, confetti
/// fires, the result is scored and saved (unlocking the next level), and after a pause the success pop-up shows,
/// the level's creature joins the player's inventory and the run tracker moves on.
/// </summary>
public class TriggerVictory : Component
{
    [Authored] private float popupDelay = 1.2f;
    [Authored] private float targetZoom = 4f;
    [Authored] private float zoomInTime = 0.5f;
    [Authored] private Ease zoomEasing = Ease.OutQuart;
    [Authored] private float pointOffset = 0f;
    [Authored] private Vector3 cameraOffsetCorrection = Vector3.Zero;
    [Authored] private CameraController? cameraController;
    [Authored] private List<ParticleSystem> confettiParticles = new();
    /// <summary>Played with the confetti, so the win is heard as well as seen.</summary>
    [Authored] private AudioClip? victorySound = null;

    /// <summary>The player's inventory that collected creatures go into.</summary>
    public const string MainInventoryName = "MainInventory";

    private Character? player;

    /// <summary>How many victory timelines have reached their reward step.</summary>
    public int Rewarded { get; private set; }

    public float PopupDelay => popupDelay;
    public float ZoomInTime => zoomInTime;

    protected override void OnCreated()
    {
        cameraController ??= Camera.Main?.GetComponent<CameraController>();
        if (cameraController is null) GameEngine.Current.Log.Error("cameraController must be set!");
    }

    /// <summary>Plays the victory timeline; bound in the level to what ends the level.</summary>
    public void Victory()
    {
        player = LevelManager.Instance?.Players.FirstOrDefault(p => !p.IsDestroyed);
        var timeline = Tween.Sequence();
        timeline.AppendCallback(ZoomIn);
        timeline.AppendInterval(zoomInTime * 0.25f);
        timeline.AppendCallback(() => DoCharacterJump(() => DisableMovement(DisablePhysics)));
        timeline.AppendInterval(zoomInTime * 0.75f);
        timeline.AppendCallback(() =>
        {
            FireParticles();
            UpdateMetrics();
            LeavePracticeLevel();
        });
        timeline.AppendInterval(popupDelay);
        timeline.AppendCallback(Reward);
    }

    private void ZoomIn()
    {
        if (cameraController is not { IsDestroyed: false } controller) return;
        controller.StopFollowing();
        controller.Enabled = false;
        var camera = controller.GetComponent<Camera>();
        var trigger = Transform.Position;
        var playerAt = player is { IsDestroyed: false } p ? p.Transform.Position : trigger;
        var aim = trigger + (playerAt - trigger) * pointOffset + cameraOffsetCorrection;
        aim.Z = controller.Transform.Position.Z;
        controller.Transform.MoveTo(aim, zoomInTime).SetEase(zoomEasing);
        if (camera is not null)
            Tween.To(() => camera.orthographicSize, v => camera.orthographicSize = v, targetZoom, zoomInTime).SetEase(zoomEasing);
    }

    private void DoCharacterJump(Action onComplete)
    {
        if (player?.GetComponent<CharacterJump>() is { } jump)
        {
            jump.jumpHeight *= 0.5f;
            jump.JumpStart();
            jump.PermitAbility(false);
        }
        StartRoutine(WaitForLanding(onComplete));
    }

    private IEnumerator WaitForLanding(Action onComplete)
    {
        var controller = player?.GetComponent<CharacterController2D>();
        // One frame first, so the landing waited for is the one after the hop.
        yield return null;
        while (controller is { IsDestroyed: false } && !controller.State.JustGotGrounded) yield return null;
        onComplete();
        yield return null;
    }

    private void DisableMovement(Action onComplete)
    {
        if (player?.GetComponent<CharacterHorizontalMovement>() is not { } movement) return;
        Tween.To(() => movement.MovementSpeed, v => movement.MovementSpeed = v, 0f, zoomInTime).SetEase(zoomEasing)
            .OnComplete(() =>
            {
                movement.PermitAbility(false);
                onComplete();
            });
    }

    private void DisablePhysics()
    {
        if (player?.GetComponent<CharacterController2D>() is not { } controller) return;
        controller.SetForce(Vector2.Zero);
        player.MovementState.ChangeState(CharacterStates.MovementStates.Idle);
        player.ConditionState.ChangeState(CharacterStates.CharacterConditions.Normal);
        controller.Enabled = false;
    }

    private void FireParticles()
    {
        foreach (var confetti in confettiParticles)
            if (confetti is { IsDestroyed: false }) confetti.Play();
        if (victorySound is not null) PlatformKit.PlayOnce(victorySound, Transform.Position);
    }

    private static void UpdateMetrics()
    {
        TrackingEvent.LogEvent(TrackingEvent.TrackingEventTypes.level_success, "time", GameTimer.SecondsToMinutes(GameTimer.Instance?.GetTime() ?? 0));
        LevelMetrics.Instance?.UpdateMetrics();
    }

    private static void LeavePracticeLevel()
    {
        if (LevelTransitionParams.Instance is { } parameters) parameters[MessagingConstants.EducationLevelFlag] = null;
    }

    private void Reward()
    {
        UIHelper.Instance?.successUI?.ShowPopUp();
        AwardCreature(TrainingSet.Instance?.reward);
        LevelTracker.LevelDone();
        Rewarded++;
    }

    /// <summary>Adds the creature of <paramref name="rewardKey"/> to the player's main inventory unless it is there already.</summary>
    private void AwardCreature(string? rewardKey)
    {
        if (string.IsNullOrEmpty(rewardKey)) return;
        var playerId = player?.playerID ?? "Player1";
        var inventory = Inventory.FindInventory(MainInventoryName, playerId);
        if (inventory is null) return;
        // What earlier levels awarded first, so saving after this award keeps them.
        inventory.LoadSavedInventory();
        if (inventory.InventoryContains(rewardKey).Count > 0) return;
        if (MonstersStore.Instance?.GetMonster(rewardKey) is not { Item: { } item }) return;
        inventory.AddItem(item.Copy(), 1);
        inventory.SaveInventory();
    }
}
