using Borvi.Engine.Core;
using Borvi.Engine.Diagnostics;
using Borvi.TestSupport;

namespace BorviGame.Tests.State;

/// <summary>A headless engine over its own data folder; <see cref="Restart"/> starts a new run over the same folder.</summary>
internal sealed class StateFixture : IDisposable
{
    private Action<GameEngine>? _configure;

    /// <param name="configure">Runs on every engine this fixture starts (a server address, for example).</param>
    public StateFixture(Action<GameEngine>? configure = null)
    {
        _configure = configure;
        DataFolder = Directory.CreateTempSubdirectory("borvi-state-").FullName;
        Engine = Start();
    }

    public string DataFolder { get; }
    public GameEngine Engine { get; private set; }
    public List<LogLine> Log { get; } = new();

    private GameEngine Start()
    {
        var engine = new GameEngine(new EngineOptions
        {
            Seed = 1,
            DataDirectory = DataFolder,
            Diagnostics = true,
            ContentDirectory = ContentDirectory,
        });
        engine.Log.LineWritten += Log.Add;
        _configure?.Invoke(engine);
        return engine;
    }

    public static string ContentDirectory
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "BorviGame.slnx"))) dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("No repository root."), "content");
        }
    }

    /// <summary>Ends this run and starts the next one over the same data folder (configured anew when given).</summary>
    public GameEngine Restart(Action<GameEngine>? configure = null)
    {
        _configure = configure ?? _configure;
        Engine.Dispose();
        Log.Clear();
        return Engine = Start();
    }

    public T Add<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    public void Frames(int n = 1) => Engine.StepFrames(n);

    /// <summary>Steps frames until <paramref name="condition"/> holds (a server's answer has come, say).</summary>
    public void StepUntil(Func<bool> condition) => Engine.StepUntil(condition);

    public IEnumerable<string> Lines => Log.Select(l => l.Message);

    public void Dispose()
    {
        Engine.Dispose();
        Directory.Delete(DataFolder, recursive: true);
    }
}
