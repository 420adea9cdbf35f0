using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>Brings a defeated letter NPC back after the respawn delay, unless switched off.</summary>
public class ReviveNPC : Component
{
    public const float DefaultRespawnDelay = 5f;

    public bool isEnabled = true;
    public float respawnDelay = DefaultRespawnDelay;

    private LetterInteractions? _letterInteractions;
    private LetterInstance? _letterInstance;

    protected override void OnStart()
    {
        _letterInteractions = GetComponent<LetterInteractions>();
        _letterInstance = GetComponentInChildren<LetterInstance>();
    }

    public void Kill()
    {
        GameObject.SetActive(false);
        if (isEnabled) Invoke(nameof(Revive), respawnDelay);
    }

    public void Revive()
    {
        GameObject.SetActive(true);
        _letterInteractions?.ResetState();
        _letterInstance?.UpdateState();
    }
}
