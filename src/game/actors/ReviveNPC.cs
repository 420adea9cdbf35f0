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

    /// <summary>Out of the scene and due to come back.</summary>
    public bool IsWaiting { get; private set; }

    public override void Kill()
    {
        GameObject.SetActive(false);
        if (!isEnabled) return;
        IsWaiting = true;
        Invoke(nameof(Revive), autoRespawnDuration);
    }

    /// <summary>
    /// Brings a waiting NPC back at once, for a target that no NPC in play could carry. False when it is not
    /// waiting, or there is no room for it now (it then keeps trying as usual).
    /// </summary>
    public bool ReviveNow()
    {
        if (!IsWaiting) return false;
        CancelInvoke(nameof(Revive));
        Revive();
        return !IsWaiting;
    }

    /// <summary>With no room for it now, an NPC tries again after this long.</summary>
    public const float RetrySeconds = 0.5f;

    public override void Revive()
    {
        // Ended while it was away (its challenge is over): it stays away.
        if (!isEnabled)
        {
            IsWaiting = false;
            return;
        }
        if (GetComponent<LetterNpcSpacing>() is { } spacing && !spacing.MoveToFreeSpot())
        {
            Invoke(nameof(Revive), RetrySeconds);
            return;
        }
        IsWaiting = false;
        GetComponent<Health>()?.Revive();
        GameObject.SetActive(true);
        _letterInteractions?.ResetState();
        // A returning NPC of a look-ahead level asks for a unit the NPCs ahead do not carry; others keep theirs.
        _letterInstance?.requestNewSet();
        _letterInstance?.UpdateState();
    }
}
