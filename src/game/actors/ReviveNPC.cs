using Borvi.Kit.Agents;
using Borvi.Kit.Characters;

namespace BorviGame;

/// <summary>Brings a defeated letter NPC back after the respawn delay, unless switched off.</summary>
public class ReviveNPC : AutoRespawn
{
    public const float DefaultRespawnDelay = 5f;

    public bool isEnabled = true;

    private LetterInteractions? _letterInteractions;
    private LetterInstance? _letterInstance;

    public ReviveNPC() => autoRespawnDuration = DefaultRespawnDelay;

    protected override void OnStart()
    {
        _letterInteractions = GetComponent<LetterInteractions>();
        _letterInstance = GetComponentInChildren<LetterInstance>(includeInactive: true);
    }

    // The respawn is timed by Kill itself, not polled.
    protected override void OnUpdate() { }

    public override void Kill()
    {
        GameObject.SetActive(false);
        if (isEnabled) Invoke(nameof(Revive), autoRespawnDuration);
    }

    /// <summary>With no room for it now, an NPC tries again after this long.</summary>
    public const float RetrySeconds = 0.5f;

    public override void Revive()
    {
        if (GetComponent<LetterNpcSpacing>() is { } spacing && !spacing.MoveToFreeSpot())
        {
            Invoke(nameof(Revive), RetrySeconds);
            return;
        }
        GetComponent<Health>()?.Revive();
        GameObject.SetActive(true);
        _letterInteractions?.ResetState();
        // A returning NPC of a look-ahead level asks for a unit the NPCs ahead do not carry; others keep theirs.
        _letterInstance?.requestNewSet();
        _letterInstance?.UpdateState();
    }
}
