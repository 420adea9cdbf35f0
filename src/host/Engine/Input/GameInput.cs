using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.Input;

/// <summary>
/// Input of the running engine, for components: <c>GameInput.GetAxis(InputControls.Horizontal)</c>,
/// <c>GameInput.GetButtonDown(InputControls.Jump)</c>. Without an input system nothing is pressed.
/// </summary>
public static class GameInput
{
    private static InputSystem? S => GameEngine.CurrentOrNull?.Services.Get<InputSystem>();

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
