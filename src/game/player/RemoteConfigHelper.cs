/*
 * Holds the remotely tuned values for the whole game and tells subscribers when they have been
 * refilled. On creation the surviving instance hooks the engine's settings service, then fills
 * itself from server values if they are already there, or from fixed fallbacks if not. Each later
 * service update repeats the fill. The values are always written before the change event is
 * raised, so a listener can read them directly. For example, 25 under "bounds_damage" reaches
 * BoundsDamage first, and a listening consumer then copies it to its target.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Remote;
using REST;

namespace BorviGame;

/// <summary>
/// The remotely tuned values (damage amounts, debug switches), read from the remote settings service when created
/// and again on each of its updates; <see cref="OnConfigChanged"/> follows every fill.
/// </summary>
public class RemoteConfigHelper : PersistentSingleton<RemoteConfigHelper>
{
    /// <summary>
    /// Writes the values to the log after each fill from the service; the fallback fill logs
    /// nothing.
    /// </summary>
    public bool debugMode;

    public bool DebugLevels { get; set; }
    public bool ShowDebugInfo { get; set; }
    public bool DebugLevelSelection { get; set; }
    /// <summary>
    /// The 10 here is repeated in OnUpdated and UpdateAsFallbacks, so a new default has to be
    /// changed in all three places.
    /// </summary>
    public int BoundsDamage { get; set; } = 10;
    public int NpcDamage { get; set; } = 10;
    public int SpikesDamage { get; set; } = 10;
    public int SpikeyDamage { get; set; } = 10;

    public event Action? OnConfigChanged;

    public void AddListener(Action subscriber) => OnConfigChanged += subscriber;

    public void RemoveListener(Action subscriber) => OnConfigChanged -= subscriber;

    private RemoteSettingsService? _service;

    protected override bool RenameToClassName => true;

    /// <summary>The engine's remote settings service, fetching from the content server (asked once a run).</summary>
    public static RemoteSettingsService Service
    {
        get
        {
            var service = GameEngine.Current.RemoteSettings;
            // A missing source marks the first use: it is set once and the fetch started, and
            // later calls find it set and skip both.
            if (service.Source is null)
            {
                service.Source = new RemoteSettingsSource();
                service.Fetch();
            }
            return service;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        // A duplicate stops before subscribing, so only the surviving instance follows the
        // updates.
        if (IsDuplicate) return;
        _service = Service;
        _service.Updated += OnUpdated;
        // A fetch that finished before this subscription has already raised its update, so its
        // values are read at once.
        if (_service.IsLastUpdatedFromServer) OnUpdated();
        else UpdateAsFallbacks();
    }

    protected override void OnDestroyed()
    {
        // The service is null on a duplicate, which never subscribed. On the real instance,
        // unsubscribing keeps the service from calling a destroyed component.
        if (_service is not null) _service.Updated -= OnUpdated;
        base.OnDestroyed();
    }

    private void OnUpdated()
    {
        var service = _service!;
        var log = GameEngine.Current.Log;
        log.Info("load remote settings ...");
        DebugLevels = service.GetBool("debug_levels", true);
        ShowDebugInfo = service.GetBool("show_debug_info", false);
        DebugLevelSelection = service.GetBool("debug_level_selection", false);
        BoundsDamage = service.GetInt("bounds_damage", 10);
        NpcDamage = service.GetInt("npc_damage", 10);
        SpikesDamage = service.GetInt("spikes_damage", 10);
        SpikeyDamage = service.GetInt("spikey_damage", 10);
        if (debugMode)
        {
            log.Info($"levels: {DebugLevels}, info: {ShowDebugInfo}, menu: {DebugLevelSelection}");
            log.Info($"BoundsDamage: {BoundsDamage}, NpcDamage: {NpcDamage}, SpikesDamage: {SpikesDamage}, SpikeyDamage: {SpikeyDamage}");
        }
        OnConfigChanged?.Invoke();
    }

    private void UpdateAsFallbacks()
    {
        DebugLevels = ShowDebugInfo = DebugLevelSelection = false;
        BoundsDamage = NpcDamage = SpikesDamage = SpikeyDamage = 10;
        OnConfigChanged?.Invoke();
    }
}
