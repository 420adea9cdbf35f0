using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Engine.Rendering;
using Borvi.Engine.Timing;
using Borvi.Kit.Agents;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Characters;

/// <summary>
/// Health points of a character or object: damage with a blink and a spell of invulnerability, death, kill and revive.
/// A player's health shows in the GUI manager's health bar; its death is announced on the event bus.
/// </summary>
public class Health : Component
{
    public int maximumHealth = 100;
    public int initialHealth = 100;
    /// <summary>Never takes damage.</summary>
    public bool invulnerable;
    /// <summary>Knock-backs leave it where it is.</summary>
    public bool immuneToKnockback;
    /// <summary>What an AI character does when it dies (a player always waits for the level manager's respawn).</summary>
    public bool disableOnDeath = true;
    public float delayBeforeDisable;
    /// <summary>Made where it dies.</summary>
    public GameObject? deathEffect;
    public Color flickerColor = new(1f, 0.3f, 0.3f, 1f);
    /// <summary>Each blink of a damage flicker, in seconds.</summary>
    public float flickerInterval = 0.08f;

    private float _invulnerableUntil = float.MinValue;
    private Routine? _flicker;
    private SpriteRenderer? _renderer;
    private Color _initialColor = Color.White;

    public int CurrentHealth { get; private set; }
    public bool IsDead => CurrentHealth <= 0;

    /// <summary>Authored invulnerability or a spell after a hit.</summary>
    public bool Invulnerable => invulnerable || (GameEngine.CurrentOrNull?.Time.Time ?? 0f) < _invulnerableUntil;

    public event Action<Health>? Died;
    public event Action<Health>? Revived;
    public event Action<Health, int>? Hit;

    protected override void OnCreated()
    {
        CurrentHealth = initialHealth;
        _renderer = GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>();
        if (_renderer is not null) _initialColor = _renderer.color;
    }

    protected override void OnStart()
    {
        // Settings changed after creation (by code) still decide the starting health.
        if (!_changed) CurrentHealth = initialHealth;
        UpdateHealthDisplay();
    }

    private bool _changed;

    private Character? Character => GetComponent<Character>();

    /// <summary>
    /// Takes <paramref name="damage"/> points unless invulnerable or dead; blinks for <paramref name="flickerDuration"/>,
    /// then stays invulnerable for <paramref name="invincibilityDuration"/>. Reaching 0 kills.
    /// </summary>
    public virtual void Damage(int damage, GameObject? instigator, float flickerDuration, float invincibilityDuration)
    {
        if (Invulnerable || IsDead || damage <= 0) return;
        var previous = CurrentHealth;
        _changed = true;
        CurrentHealth = Math.Max(0, CurrentHealth - damage);
        if (invincibilityDuration > 0) DamageDisabledFor(invincibilityDuration);
        Hit?.Invoke(this, damage);
        DamageTakenEvent.Trigger(new DamageTakenEvent(Character, this, instigator, CurrentHealth, damage, previous));
        UpdateHealthDisplay();
        if (flickerDuration > 0 && _renderer is not null && IsActiveAndEnabled)
        {
            StopRoutine(_flicker);
            _flicker = StartRoutine(Flicker(flickerDuration));
        }
        if (CurrentHealth <= 0) Kill();
    }

    /// <summary>No damage for the next <paramref name="seconds"/>.</summary>
    public void DamageDisabledFor(float seconds)
    {
        var until = GameEngine.Current.Time.Time + seconds;
        if (until > _invulnerableUntil) _invulnerableUntil = until;
    }

    public void DamageEnabled() => _invulnerableUntil = float.MinValue;

    private IEnumerator Flicker(float duration)
    {
        var end = GameEngine.Current.Time.Time + duration;
        var on = true;
        while (GameEngine.Current.Time.Time < end)
        {
            if (_renderer is not null) _renderer.color = on ? flickerColor : _initialColor;
            on = !on;
            yield return new WaitSeconds(flickerInterval);
        }
        if (_renderer is not null) _renderer.color = _initialColor;
        _flicker = null;
    }

    /// <summary>Adds health up to the maximum.</summary>
    public virtual void GetHealth(int amount, GameObject? instigator)
    {
        if (IsDead || amount <= 0) return;
        _changed = true;
        CurrentHealth = Math.Min(maximumHealth, CurrentHealth + amount);
        UpdateHealthDisplay();
    }

    public void SetHealth(int value)
    {
        _changed = true;
        CurrentHealth = Math.Clamp(value, 0, maximumHealth);
        UpdateHealthDisplay();
    }

    public void ResetHealthToMaxHealth() => SetHealth(maximumHealth);

    /// <summary>Dies at once: stops the character, tells the level (players) or disables the object (AI).</summary>
    public virtual void Kill()
    {
        if (CurrentHealth > 0) CurrentHealth = 0;
        if (_deathHandled) return;
        _deathHandled = true;
        UpdateHealthDisplay();
        var character = Character;
        if (character is not null)
        {
            character.ConditionState.ChangeState(CharacterStates.CharacterConditions.Dead);
            character.Controller?.SetForce(System.Numerics.Vector2.Zero);
        }
        if (deathEffect is not null)
        {
            var fx = GameObject.Instantiate(deathEffect);
            fx.Transform.Position = Transform.Position;
        }
        Died?.Invoke(this);

        if (character is { IsPlayer: true })
        {
            KitEvent.Trigger(KitEventType.PlayerDeath, GameObject);
            return;
        }
        if (GetComponent<AutoRespawn>() is { } respawn)
        {
            respawn.Kill();
            return;
        }
        if (!disableOnDeath) return;
        if (delayBeforeDisable > 0) Invoke(nameof(DisableObject), delayBeforeDisable);
        else DisableObject();
    }

    private bool _deathHandled;

    private void DisableObject() => GameObject.SetActive(false);

    /// <summary>Back to full initial health and alive (the object's activation is the caller's).</summary>
    public virtual void Revive()
    {
        CurrentHealth = initialHealth;
        _deathHandled = false;
        _invulnerableUntil = float.MinValue;
        if (_renderer is not null) _renderer.color = _initialColor;
        var character = Character;
        if (character is not null && character.ConditionState.CurrentState == CharacterStates.CharacterConditions.Dead)
            character.ConditionState.ChangeState(CharacterStates.CharacterConditions.Normal);
        UpdateHealthDisplay();
        Revived?.Invoke(this);
    }

    /// <summary>Shows a player's health in the GUI manager's bar for its player identifier.</summary>
    public void UpdateHealthDisplay()
    {
        if (Character is not { IsPlayer: true } player) return;
        GUIManager.Instance?.UpdateHealthBar(CurrentHealth, 0, maximumHealth, player.playerID);
    }
}
