using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Kit.Events;

namespace Borvi.Kit.Managers;

/// <summary>A button as a character reads it in one frame.</summary>
public readonly record struct ButtonState(bool IsDown, bool IsPressed, bool IsUp);

/// <summary>
/// One player's controls, read from the engine input each frame: the movement axes, jump and pause
/// (which sends the pause event). Switching detection off makes the player stand still.
/// </summary>
public class InputManager : Component
{
    public string playerID = "Player1";
    public bool inputDetectionActive = true;
    /// <summary>Axis values below this count as none.</summary>
    public float axisDeadZone = 0.2f;

    public Vector2 PrimaryMovement { get; private set; }
    public ButtonState JumpButton { get; private set; }
    public ButtonState PauseButton { get; private set; }

    protected override void OnUpdate()
    {
        if (!inputDetectionActive)
        {
            PrimaryMovement = Vector2.Zero;
            JumpButton = PauseButton = default;
            return;
        }
        var x = GameInput.GetAxis(InputControls.Horizontal);
        var y = GameInput.GetAxis(InputControls.Vertical);
        PrimaryMovement = new Vector2(MathF.Abs(x) < axisDeadZone ? 0 : x, MathF.Abs(y) < axisDeadZone ? 0 : y);
        JumpButton = Read(InputControls.Jump);
        PauseButton = Read(InputControls.Pause);
        if (PauseButton.IsDown) KitEvent.Trigger(KitEventType.Pause);
    }

    private static ButtonState Read(string button) =>
        new(GameInput.GetButtonDown(button), GameInput.GetButton(button), GameInput.GetButtonUp(button));
}
