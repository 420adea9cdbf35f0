using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.Messaging;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>
/// The speaker button of a challenge (and its key, R): asks the running letter challenge to say its prompt again.
/// A child who did not catch the sound, or cannot read the box, can hear it at any time.
/// </summary>
public class PromptReplay : Component
{
    /// <summary>The named message that asks for the prompt's sound again (no payload).</summary>
    public const string MessageName = "ReplayPrompt";
    public const Key ReplayKey = Key.R;

    private UiButton? _button;

    protected override void OnCreated() => _button = GetComponent<UiButton>();

    protected override void OnActivated() => _button?.onClick.AddListener(Request);

    protected override void OnDeactivated() => _button?.onClick.RemoveListener(Request);

    protected override void OnUpdate()
    {
        if (GameInput.GetKeyDown(ReplayKey)) Request();
    }

    public void Request() => Dispatcher.SendMessage(MessageName, null, this);
}
