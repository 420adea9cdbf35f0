using System.Collections;
using System.Drawing;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;
using Borvi.Kit.Characters;
using Borvi.Kit.Environment;
using Borvi.Kit.Events;

namespace Borvi.Kit.Managers;

/// <summary>
/// Runs one level: its player characters, where they start, the checkpoints, respawning after a death,
/// the level bounds, and going to another level. Announces the level start, the respawns and the level end.
/// </summary>
public class LevelManager : SceneSingleton<LevelManager>
{
    /// <summary>Where players start; none leaves them where the scene put them.</summary>
    public CheckPoint? initialSpawnPoint;
    /// <summary>Seconds between a player's death and the respawn.</summary>
    public float respawnDelay = 1.5f;
    /// <summary>The level's area (x, y of the lower-left corner, width, height); empty means unbounded.</summary>
    public RectangleF levelBounds;
    /// <summary>Seconds of fade before leaving for another level.</summary>
    public float outroFadeDuration = 0.5f;

    private readonly List<Character> _players = new();
    private readonly List<CheckPoint> _checkpoints = new();
    private bool _respawning;
    private bool _ending;

    public IReadOnlyList<Character> Players => _players;
    public IReadOnlyList<CheckPoint> Checkpoints => _checkpoints;
    public CheckPoint? CurrentCheckPoint { get; private set; }

    protected override void OnActivated() => EventBus.AddListener<KitEvent>(OnKitEvent);
    protected override void OnDeactivated() => EventBus.RemoveListener<KitEvent>(OnKitEvent);

    protected override void OnStart()
    {
        _players.Clear();
        _players.AddRange(GameObject.FindComponents<Character>().Where(c => c.IsPlayer));
        _checkpoints.Clear();
        _checkpoints.AddRange(GameObject.FindComponents<CheckPoint>().OrderBy(c => c.checkPointOrder));
        CurrentCheckPoint = initialSpawnPoint ?? _checkpoints.FirstOrDefault();
        if (initialSpawnPoint is not null)
            foreach (var p in _players) initialSpawnPoint.SpawnPlayer(p);
        GUIManager.Instance?.SetLevelName(GameObject.Scene?.Name ?? "");
        KitEvent.Trigger(KitEventType.LevelStart, GameObject);
    }

    /// <summary>Adds a player made after the level started.</summary>
    public void AddPlayer(Character player)
    {
        if (player.IsPlayer && !_players.Contains(player)) _players.Add(player);
    }

    /// <summary>Makes a checkpoint the respawn point, unless a later one already is.</summary>
    public virtual void SetCurrentCheckpoint(CheckPoint checkpoint)
    {
        if (CurrentCheckPoint is { } current && current.checkPointOrder > checkpoint.checkPointOrder) return;
        CurrentCheckPoint = checkpoint;
    }

    /// <summary>Kills a player through its health; the death event then brings the respawn.</summary>
    public virtual void KillPlayer(Character player)
    {
        if (player.CharacterHealth is { } h) h.Kill();
        else KitEvent.Trigger(KitEventType.PlayerDeath, player.GameObject);
    }

    private void OnKitEvent(KitEvent e)
    {
        if (e.EventType == KitEventType.PlayerDeath && !_respawning && !_ending) StartRoutine(RespawnAfterDelay());
    }

    private IEnumerator RespawnAfterDelay()
    {
        _respawning = true;
        yield return new WaitSeconds(respawnDelay);
        _respawning = false;
        RespawnPlayers();
    }

    /// <summary>Brings the dead players back at the current checkpoint and tells every respawnable.</summary>
    public virtual void RespawnPlayers()
    {
        foreach (var player in _players)
        {
            if (player.IsDestroyed) continue;
            if (player.CharacterHealth is { IsDead: false } && player.ConditionState.CurrentState != CharacterStates.CharacterConditions.Dead) continue;
            if (CurrentCheckPoint is { } cp) cp.SpawnPlayer(player);
            else player.RespawnAt(player.InitialPosition, player.initialFacingDirection);
            foreach (var r in GameObject.FindComponents<IRespawnable>()) r.OnPlayerRespawn(CurrentCheckPoint, player);
            KitEvent.Trigger(KitEventType.Respawn, player.GameObject);
        }
    }

    /// <summary>Ends the level: the level-end event, then the named scene behind the loading screen (none: stay).</summary>
    public virtual void GotoLevel(string levelName)
    {
        if (_ending) return;
        _ending = true;
        EndLevel(levelName, outroFadeDuration);
    }

    /// <summary>The level end without a level manager (or from one).</summary>
    public static void EndLevel(string levelName, float fadeDuration = 0f)
    {
        KitEvent.Trigger(KitEventType.LevelEnd);
        if (string.IsNullOrEmpty(levelName)) return;
        if (fadeDuration > 0) Gui.ScreenFader.FadeIn(fadeDuration);
        LoadingSceneManager.LoadScene(levelName);
    }
}
