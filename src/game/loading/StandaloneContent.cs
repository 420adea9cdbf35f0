using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Timing;
using Borvi.Kit;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame;

/// <summary>
/// Lets a challenge scene be played on its own: the object it sits on holds what a level would otherwise
/// supply (player, managers, interface, an authored training set). Loaded beside a level, the object removes
/// itself before anything under it starts. On its own it plays the level's part: it links the return point,
/// moves the player in and starts the challenge, and starts it again once the challenge is over.
/// </summary>
public class StandaloneContent : Component
{
    public const float ReadyDelay = 0.5f;
    public const float RestartDelay = 0.3f;
    public const float UncoverDelay = 0.8f;

    public Teleporter? levelSide;
    /// <summary>Once the challenge is over, open the scene afresh after a short pause (attract mode, replay).</summary>
    public bool restartWhenDone = true;

    /// <summary>Whether the scene is a challenge the player is moved into (off for a level that carries its own challenge).</summary>
    public bool moveIntoChallenge = true;
    public string contentKey = "standalone";

    public int Runs { get; private set; }

    /// <summary>
    /// Whether a challenge scene, opened on its own, opens afresh once the challenge is over: then the view stays
    /// covered from the end of the challenge until the fresh scene uncovers it (one fade for the change).
    /// </summary>
    public static bool ReopensWhenDone() =>
        GameObject.FindComponents<StandaloneContent>().Any(s => s.restartWhenDone && s.IsActiveAndEnabled);

    protected override void OnCreated()
    {
        var ownScene = GameObject.Scene;
        if (GameObject.FindComponents<LevelManager>().Any(m => m.GameObject.Scene != ownScene && m.GameObject.Scene is not null))
        {
            // The level's interface shows this challenge's caption in place of the one going away with this object:
            // its term where it has one, as the loaded scene may be another language's.
            if (GameObject.GetComponentInChildren<UIHelper>(includeInactive: true) is { } own
                && GameObject.FindComponents<UIHelper>().FirstOrDefault(u => u.GameObject.Scene != ownScene) is { } levelInterface)
            {
                if (own.CaptionTerm is { Length: > 0 } term) levelInterface.CaptionTerm = term;
                else if (own.Caption is { Length: > 0 } caption) levelInterface.Caption = caption;
            }
            GameObject.SetActive(false);
            GameObject.Destroy(GameObject);
        }
    }

    protected override void OnActivated()
    {
        Dispatcher.AddListener(ContentTransitionEvents.UnloadContentScene, OnUnload);
        EventBus.AddListener<KitEvent>(OnKitEvent);
    }

    protected override void OnDeactivated()
    {
        Dispatcher.RemoveListener(ContentTransitionEvents.UnloadContentScene, OnUnload);
        EventBus.RemoveListener<KitEvent>(OnKitEvent);
    }

    // A level opened on its own that comes to its end opens afresh too.
    private void OnKitEvent(KitEvent e)
    {
        if (e.EventType == KitEventType.LevelEnd && restartWhenDone) StartRoutine(Restart(), nameof(Restart));
    }

    protected override void OnStart()
    {
        // On its own the way out leads back into the challenge: leaving it is no leaving, and ends nothing.
        var ownScene = GameObject.Scene;
        foreach (var way in GameObject.FindComponents<ExtendedTeleporter>(includeInactive: true).Where(t => t.GameObject.Scene == ownScene))
            way.eventsToFire.Remove(ContentEventTypes.OnTeleportEnded);
        StartRoutine(Begin(0f), nameof(Begin));
    }

    private void OnUnload(Message message)
    {
        if (restartWhenDone) StartRoutine(Restart(), nameof(Restart));
    }

    private IEnumerator Restart()
    {
        yield return new WaitSeconds(RestartDelay);
        if (GameObject.Scene?.Name is { Length: > 0 } scene) GameEngine.Current.Scenes.LoadScene(scene);
    }

    private IEnumerator Begin(float delay)
    {
        if (delay > 0) yield return new WaitSeconds(delay);
        // One frame, so every component of the scene has started and listens.
        yield return null;
        // The scene opens covered and is uncovered once, below: the move into the challenge happens unseen,
        // without a second fade over the first.
        PlatformKit.FadeIn(0f);
        Runs++;
        if (levelSide is not null) Dispatcher.SendMessage(TeleportDest.MessageName, new TeleportDest(levelSide), this);
        if (moveIntoChallenge)
            Dispatcher.SendMessage(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnTeleportStarted, string.Empty), this);
        Dispatcher.SendMessage(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnContentReady, contentKey), this, ReadyDelay);
        // A level's teleporter uncovers the view once the player is through; on its own the scene does it.
        yield return new WaitSeconds(UncoverDelay);
        PlatformKit.FadeOut(UIHelper.CameraFadeSeconds);
    }
}
