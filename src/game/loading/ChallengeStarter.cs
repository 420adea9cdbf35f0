using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Physics;
using static BorviGame.MessageDispatcherEvents;

namespace BorviGame;

/// <summary>
/// The level's wiring of one challenge door: once the level's companion scenes are in, download the challenge's
/// media behind the loading pop-up, then start the challenge (its set, its scene beside the level). When the media
/// list cannot be had the challenge is still tried, so a warm cache plays offline and a missing set switches the
/// door off rather than leaving it open onto nothing. A player who walks out before the challenge is done finds
/// the door open again: the challenge is loaded afresh once the old scene has gone.
/// </summary>
public class ChallengeStarter : Component
{
    public LoadContentScene? loadContentScene;
    public LevelMediaDownloader? levelMediaDownloader;

    /// <summary>Seconds between a challenge scene leaving and the door being opened onto a fresh one.</summary>
    public const float ReopenDelay = 0.5f;

    public bool Started { get; private set; }

    private LoadContentScene? _loader;

    protected override void OnStart() => StartRoutine(Begin(), nameof(Begin));

    protected override void OnActivated()
    {
        Dispatcher.AddListener(ContentTransitionEvents.UnloadContentScene, OnUnloaded);
        Dispatcher.AddListener(ContentEvent.MessageName, OnContentEvent);
    }

    protected override void OnDeactivated()
    {
        Dispatcher.RemoveListener(ContentTransitionEvents.UnloadContentScene, OnUnloaded);
        Dispatcher.RemoveListener(ContentEvent.MessageName, OnContentEvent);
    }

    private void OnContentEvent(Message message)
    {
        // Walked out early: the door leads nowhere until the challenge is in again, so nobody steps into a scene
        // that is about to go.
        if (message.Data is ContentEvent { EventType: ContentEventTypes.OnTeleportEnded } && GetComponent<Borvi.Kit.Teleporter>() is { } door)
            door.destination = null;
    }

    private void OnUnloaded(Message message)
    {
        // A finished challenge closes its door (the way back switches it off); one left early is offered again.
        if (!Started || GetComponent<BoxCollider2D>() is not { Enabled: true }) return;
        Started = false;
        Invoke(nameof(Reopen), ReopenDelay);
    }

    private void Reopen() => StartChallenge(_loader);

    private IEnumerator Begin()
    {
        var companions = GameObject.FindComponents<CompanionScenes>().ToList();
        while (companions.Any(c => !c.IsDestroyed && !c.AllLoaded)) yield return null;
        // One more frame, so the companions' components have started and listen.
        yield return null;
        var loader = _loader = loadContentScene ?? GetComponent<LoadContentScene>();
        var media = levelMediaDownloader ?? GetComponent<LevelMediaDownloader>();
        if (media is null)
        {
            StartChallenge(loader);
            yield break;
        }
        media.BatchOver += () => StartChallenge(loader);
        media.StartLoadingMediaFiles();
    }

    private void StartChallenge(LoadContentScene? loader)
    {
        if (Started) return;
        Started = true;
        loader?.LoadContentSceneAsync();
    }
}
