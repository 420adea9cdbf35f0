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
    public static InputSystem For(GameEngine engine)
    {
        var system = engine.GetSystem<InputSystem>();
        if (system is null)
        {
            system = new InputSystem();
            engine.AddSystem(system);
        }
        return system;
    }

    public void AddSource(IInputSource source) => _sources.Add(source);
    public void RemoveSource(IInputSource source) => _sources.Remove(source);

    public InputState Current => _current;

    public void BeginFrame(float deltaTime, float unscaledDeltaTime)
    {
        var engine = GameEngine.Current;
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        foreach (var source in _sources) source.Poll(engine.Time.FrameCount, engine.Time.UnscaledTime, _current);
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

/// <summary>
/// Input of the running engine, for components: <c>GameInput.GetAxis(InputControls.Horizontal)</c>,
/// <c>GameInput.GetButtonDown(InputControls.Jump)</c>. Without an input system nothing is pressed.
/// </summary>
public static class GameInput
{
    private static InputSystem? S => GameEngine.CurrentOrNull?.GetSystem<InputSystem>();

    public static float GetAxis(string axis) => S?.GetAxis(axis) ?? 0f;
    public static bool GetButton(string button) => S?.GetButton(button) ?? false;
    public static bool GetButtonDown(string button) => S?.GetButtonDown(button) ?? false;
    public static bool GetButtonUp(string button) => S?.GetButtonUp(button) ?? false;
    public static bool GetKey(Key key) => S?.GetKey(key) ?? false;
    public static bool GetKeyDown(Key key) => S?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(Key key) => S?.GetKeyUp(key) ?? false;
    /// <summary>+1 or -1 in the frame the axis is pushed past half way (one menu step), else 0.</summary>
    public static int GetAxisStep(string axis) => S?.GetAxisStep(axis) ?? 0;
    public static Vector2? Pointer => S?.Pointer;
    public static string TypedText => S?.TypedText ?? "";
}
