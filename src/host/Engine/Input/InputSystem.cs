using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.Input;

/// <summary>
/// Polls the input sources at the start of every frame and answers what is held, pressed or released in it.
/// Several sources merge: a button is held when any source holds it, an axis takes the largest deflection,
/// the pointer comes from the last source that has one.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    private readonly List<IInputSource> _sources = new();
    private InputState _current = new();
    private InputState _previous = new();

    public int Order => -1000;

    public IReadOnlyList<IInputSource> Sources => _sources;

    /// <summary>The input system of the engine, added on first use.</summary>
    public static InputSystem For(GameEngine engine) => engine.Services.GetOrCreate<InputSystem>();

    public void AddSource(IInputSource source) => _sources.Add(source);
    public void RemoveSource(IInputSource source) => _sources.Remove(source);

    public InputState Current => _current;

    public void BeginFrame(float deltaTime, float unscaledDeltaTime)
    {
        var engine = GameEngine.Current;
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        foreach (var source in _sources) source.Poll(engine.Time.FrameCount, engine.Time.UnscaledTime, _current);
        KeyboardControls.Apply(_current);
    }

    public float GetAxis(string axis) => _current.GetAxis(axis);
    public bool GetButton(string button) => _current.HeldButtons.Contains(button);
    public bool GetButtonDown(string button) => _current.HeldButtons.Contains(button) && !_previous.HeldButtons.Contains(button);
    public bool GetButtonUp(string button) => !_current.HeldButtons.Contains(button) && _previous.HeldButtons.Contains(button);
    public bool GetKey(Key key) => _current.HeldKeys.Contains(key);
    public bool GetKeyDown(Key key) => _current.HeldKeys.Contains(key) && !_previous.HeldKeys.Contains(key);
    public bool GetKeyUp(Key key) => !_current.HeldKeys.Contains(key) && _previous.HeldKeys.Contains(key);

    /// <summary>Axis pushed past half way this frame and not the frame before: one step of menu navigation.</summary>
    public int GetAxisStep(string axis)
    {
        const float threshold = 0.5f;
        var now = _current.GetAxis(axis);
        var before = _previous.GetAxis(axis);
        if (now >= threshold && before < threshold) return 1;
        if (now <= -threshold && before > -threshold) return -1;
        return 0;
    }

    public Vector2? Pointer => _current.Pointer;
    public string TypedText => _current.TypedText;
}
