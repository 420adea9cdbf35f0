using Borvi.Engine.Diagnostics;
using Borvi.Engine.Files;
using Borvi.Engine.Localization;
using Borvi.Engine.Messaging;
using Borvi.Engine.Remote;
using Borvi.Engine.SceneFiles;
using Borvi.Engine.Scenes;
using Borvi.Engine.Social;
using Borvi.Engine.Timing;
using Borvi.Engine.Tweens;

namespace Borvi.Engine.Core;

/// <summary>
/// One running game: scenes, time, messages, random numbers and the frame loop.
/// Static accessors (<see cref="Current"/>, <c>Time</c>, <c>GameRandom</c> ...) resolve through the
/// engine created last on the calling thread, so tests can run engines side by side.
/// </summary>
/// <remarks>
/// One frame, in order: systems' frame begin (input polling), main-thread queue, scene loads that completed, delayed messages due,
/// start calls for new components, fixed physics steps (component physics-step calls, then systems),
/// frame calls, routines and delayed operations, systems' frame, late frame calls, systems' late frame,
/// then pending destroys and removals.
/// </remarks>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? s_current;

    /// <summary>The engine of the calling thread.</summary>
    public static GameEngine Current => s_current ?? throw new InvalidOperationException("No game engine is running on this thread.");
    public static GameEngine? CurrentOrNull => s_current;

    private readonly List<IEngineSystem> _systems = new();
    // The frame walks a snapshot: a system made on first use inside a frame (a sound from a trigger) joins next frame.
    private IEngineSystem[] _frameSystems = Array.Empty<IEngineSystem>();
    private float _physicsAccumulator;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        s_current = this;
        Services = new EngineServices(this);
        Random = new GameRandomSource(Options.Seed);
        Log = new EngineLog(Options.Diagnostics);
        Time = new TimeState(Options.FixedDeltaTime);
        MainThread = new MainThreadQueue();
        Messages = new MessageDispatcher(this);
        Scenes = new SceneManager(this);
        Scheduler = new Scheduler(this);
        DataFolder = new DataFolder(Options.DataDirectory);
        if (Options.ContentDirectory is not null) Scenes.Source = new SceneFileSource(Options.ContentDirectory);
        Tweens = Services.Add(new TweenSystem(Time));
    }

    public EngineOptions Options { get; }
    /// <summary>What this engine holds beyond its fixed parts (systems, caches, the game's per-run state).</summary>
    public EngineServices Services { get; }
    public GameRandomSource Random { get; }
    public EngineLog Log { get; }
    public TimeState Time { get; }
    public MainThreadQueue MainThread { get; }
    public MessageDispatcher Messages { get; }
    public SceneManager Scenes { get; }
    public Scheduler Scheduler { get; }
    public DataFolder DataFolder { get; }
    public TweenSystem Tweens { get; }

    private PlayerProfiles? _profiles;
    private Localizer? _localization;
    private string? _deviceId;

    /// <summary>The player profiles in the data folder and the save store of the one in use (made on first use).</summary>
    public PlayerProfiles Profiles => _profiles ??= new PlayerProfiles(DataFolder, Log);

    /// <summary>The save-game store of the player profile in use.</summary>
    public SaveGameStore Saves => Profiles.Store;

    /// <summary>The localization package: translation table, current language, change callbacks.</summary>
    public Localizer Localization => _localization ??= new Localizer(this);

    /// <summary>This installation's random identifier, kept in the data folder (made on first use).</summary>
    public string DeviceId => _deviceId ??= DeviceIdentifier.LoadOrCreate(DataFolder.Ensure(), Log.Warning);

    /// <summary>The social network SDK's stand-in: an app-event log in the folder of the player profile in use.</summary>
    public AppEventLog AppEvents => Services.GetOrCreate(static e => new AppEventLog(() => e.Saves.Folder, e.MainThread, e.Log));

    /// <summary>The remote settings service; the settings last fetched are kept in the data folder.</summary>
    public RemoteSettingsService RemoteSettings =>
        Services.GetOrCreate(static e => new RemoteSettingsService(new SaveGameStore(e.DataFolder.Path, e.Log), e.Log));

    /// <summary>Raised at the end of every frame (after destroys); the desktop backend draws here.</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// Raised for every named event that run controls (such as --until) can wait for: the kit's typed events
    /// (by record type name) and the custom events of scene logic. Named messages are observed through
    /// <see cref="MessageDispatcher.Delivered"/> instead.
    /// </summary>
    public event Action<string>? NamedEventRaised;

    public void ReportNamedEvent(string name) => NamedEventRaised?.Invoke(name);

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>Adds a system to the frame; a service that is a system joins through <see cref="EngineServices"/> on its own.</summary>
    public void AddSystem(IEngineSystem system)
    {
        // After every system of the same order, so systems of one order run in the order they were added.
        var at = _systems.FindLastIndex(s => s.Order <= system.Order) + 1;
        _systems.Insert(at, system);
        _frameSystems = _systems.ToArray();
    }

    /// <summary>The system held as a service of type <typeparamref name="T"/>, if one was made (same as <c>Services.Get</c>).</summary>
    public T? GetSystem<T>() where T : class, IEngineSystem => Services.Get<T>();

    /// <summary>Makes this the engine of the calling thread.</summary>
    public void MakeCurrent() => s_current = this;

    /// <summary>Runs one frame that lasted <paramref name="deltaTime"/> seconds of real time.</summary>
    public void Step(float deltaTime)
    {
        s_current = this;
        Time.BeginFrame(deltaTime);
        foreach (var s in _frameSystems) s.BeginFrame(Time.DeltaTime, Time.UnscaledDeltaTime);
        MainThread.RunPending();
        Scenes.CompletePendingLoads();
        Messages.DeliverDue();
        Scenes.RunStarts();

        _physicsAccumulator += Time.DeltaTime;
        var fixedDt = Time.FixedDeltaTime;
        // Cap the catch-up so a long stall does not spiral.
        var steps = 0;
        while (_physicsAccumulator >= fixedDt && steps < 8)
        {
            _physicsAccumulator -= fixedDt;
            steps++;
            Time.InPhysicsStep = true;
            Scenes.RunPhysicsSteps();
            foreach (var s in _frameSystems) s.PhysicsStep(fixedDt);
            Time.InPhysicsStep = false;
        }
        if (steps == 8) _physicsAccumulator = 0;

        Scenes.RunUpdates();
        Scheduler.Step();
        foreach (var s in _frameSystems) s.Frame(Time.DeltaTime, Time.UnscaledDeltaTime);
        Scenes.RunLateUpdates();
        foreach (var s in _frameSystems) s.LateFrame(Time.DeltaTime, Time.UnscaledDeltaTime);
        Scenes.ApplyPendingDestroys();
        Time.EndFrame();
        FrameEnded?.Invoke();
    }

    /// <summary>Steps <paramref name="frames"/> frames at the headless frame duration.</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step(Options.HeadlessDeltaTime);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Options.HeadlessDeltaTime);
        StepFrames(frames);
    }

    public void Dispose()
    {
        // The destruction calls reach their engine through the thread's current one: make it this one meanwhile.
        var previous = s_current;
        s_current = this;
        Scenes.UnloadEverything();
        Services.Dispose();
        s_current = previous == this ? null : previous;
        Log.Dispose();
    }
}
