using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>
/// The speaker button of a challenge: a click on it, or the replay control (R, gamepad Y), speaks the current
/// prompt again, of the sequence manager it names or else of the scene's sequence or letter challenge. Shown only
/// while there is a prompt, so there is nothing to press before or after.
/// </summary>
public class PromptSpeaker : Component
{
    public SequenceManager? sequenceManager;
    /// <summary>The button's picture, hidden while there is no prompt to replay.</summary>
    public UiImage? picture;

    private UiButton? _button;

    private IReplayablePrompt? Manager =>
        (IReplayablePrompt?)sequenceManager ?? SequenceManager.Instance ?? (IReplayablePrompt?)LetterManager.Instance ?? DynamicLetterManager.Instance;

    protected override void OnStart()
    {
        _button = GetComponent<UiButton>();
        _button?.onClick.AddListener(Replay);
        picture ??= GetComponent<UiImage>();
    }

    protected override void OnDestroyed() => _button?.onClick.RemoveListener(Replay);

    public void Replay() => Manager?.ReplayPrompt();

    protected override void OnUpdate()
    {
        var shown = Manager is { HasPromptToReplay: true };
        if (picture is not null) picture.Enabled = shown;
        if (_button is not null) _button.interactable = shown;
        if (shown && GameInput.GetButtonDown(InputControls.Replay)) Replay();
    }
}
