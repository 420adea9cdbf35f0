using Borvi.Engine.Core;
using Borvi.Kit.Characters;
using Borvi.Kit.Environment;

namespace Borvi.Kit.Agents;

/// <summary>
/// Brings a killed object back: after <see cref="autoRespawnDuration"/> seconds (0 or less: never on its own),
/// and when the player respawns at a checkpoint if so set.
/// </summary>
public class AutoRespawn : Component, IRespawnable
{
    public float autoRespawnDuration;
    public bool respawnOnPlayerRespawn = true;

    private bool _dead;
    private float _deathTime;

    public bool IsDeadAndWaiting => _dead;

    /// <summary>Hides the object until revived.</summary>
    public virtual void Kill()
    {
        _dead = true;
        _deathTime = GameEngine.Current.Time.Time;
        foreach (var r in GameObject.GetComponents<Borvi.Engine.Rendering.SpriteRenderer>()) r.Enabled = false;
        foreach (var c in GameObject.GetComponents<Borvi.Engine.Physics.Collider>()) c.Enabled = false;
    }

    public virtual void Revive()
    {
        _dead = false;
        foreach (var r in GameObject.GetComponents<Borvi.Engine.Rendering.SpriteRenderer>()) r.Enabled = true;
        foreach (var c in GameObject.GetComponents<Borvi.Engine.Physics.Collider>()) c.Enabled = true;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        GetComponent<Health>()?.Revive();
    }

    protected override void OnUpdate()
    {
        if (_dead && autoRespawnDuration > 0 && GameEngine.Current.Time.Time - _deathTime >= autoRespawnDuration) Revive();
    }

    public virtual void OnPlayerRespawn(CheckPoint? checkpoint, Character player)
    {
        if (_dead && respawnOnPlayerRespawn) Revive();
    }
}
