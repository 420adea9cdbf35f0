namespace BorviGame;

/// <summary>A challenge whose prompt a child can hear again, from the speaker button or the replay control.</summary>
public interface IReplayablePrompt
{
    /// <summary>Whether there is a prompt to say again now: none before the first one, none after the set.</summary>
    bool HasPromptToReplay { get; }

    /// <summary>Says the prompt again, unless it is still being said.</summary>
    void ReplayPrompt();
}
