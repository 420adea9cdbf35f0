/*
 * Keeps ordered listener lists for interface widgets and calls them synchronously, with or without
 * a value. Invoke works on a copy of the list and catches each listener's exception, so one
 * failure is logged and the rest still run.
 */
using Borvi.Engine.Animation;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.UI;

/// <summary>A list of listeners called in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action listener) => _listeners.Add(listener);
    /// <summary>
    /// Removes the first equal delegate only, so a listener added twice needs two removals.
    /// </summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        // The copy lets listeners add or remove entries while running; such changes take effect at
        // the next Invoke.
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { GameEngine.CurrentOrNull?.Log.Exception(ex, "interface listener"); }
        }
    }
}

/// <summary>A listener list whose listeners take one value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { GameEngine.CurrentOrNull?.Log.Exception(ex, "interface listener"); }
        }
    }
}
