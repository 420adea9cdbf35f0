namespace Borvi.Engine.Core;

/// <summary>
/// Everything one engine holds beyond its fixed parts: one object per type, made on first use, owned by the
/// engine and disposed with it (last made, first disposed). Static accessors such as <c>Rest</c> or a
/// singleton's <c>Instance</c> resolve through the current engine's services, so two engines never share state.
/// </summary>
/// <remarks>
/// Each type gets a process-wide slot number the first time it is asked for; a lookup is an array read, so
/// accessors called every frame can use it directly. A service that is an <see cref="IEngineSystem"/> joins the
/// frame when it is made.
/// </remarks>
public sealed class EngineServices : IDisposable
{
    private static int s_slotCount;

    private readonly GameEngine _engine;
    private object?[] _slots = new object?[64];
    private readonly List<object> _held = new();
    private bool _disposed;

    internal EngineServices(GameEngine engine) => _engine = engine;

    /// <summary>What the engine holds, in the order it was made.</summary>
    public IReadOnlyList<object> All => _held;

    /// <summary>The service of type <typeparamref name="T"/>, or null when none was made yet.</summary>
    public T? Get<T>() where T : class
    {
        var i = Slot<T>.Index;
        var slots = _slots;
        return i < slots.Length ? (T?)slots[i] : null;
    }

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrCreate<T>(Func<GameEngine, T> create) where T : class => Get<T>() ?? Add(create(_engine));

    /// <summary>The service of type <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T GetOrCreate<T>() where T : class, new() => Get<T>() ?? Add(new T());

    /// <summary>Holds <paramref name="service"/> as the engine's <typeparamref name="T"/>; a type is held once.</summary>
    public T Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var i = Slot<T>.Index;
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        if (_slots[i] is not null) throw new InvalidOperationException($"The engine already holds a {typeof(T).Name}.");
        _slots[i] = service;
        _held.Add(service);
        if (service is IEngineSystem system) _engine.AddSystem(system);
        return service;
    }

    /// <summary>Disposes what the engine holds, last made first; the engine calls this when it is disposed.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            // One service failing to close must not keep the others open.
            try { (_held[i] as IDisposable)?.Dispose(); }
            catch (Exception ex) { _engine.Log.Exception(ex, $"disposing {_held[i].GetType().Name}"); }
        }
        _held.Clear();
        Array.Clear(_slots);
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_slotCount) - 1;
    }
}
