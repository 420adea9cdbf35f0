/*
 * Copies one damage amount from the shared remote settings into a component on the same object.
 * The key chosen on the component decides which amount is read and which component type receives
 * it. It subscribes at start, and the same patch step then runs for the first value and for each
 * later change.
 */
using Borvi.Engine.Core;
using Borvi.Kit.Characters;

namespace BorviGame;

/// <summary>Pushes one remotely set damage amount into the damage component beside it, at start and after each change.</summary>
public class RemoteConfigConsumer : Component
{
    public DamageEnum DamageKey;

    public RemoteConfigHelper? helper;

    private readonly Action _patch;

    public RemoteConfigConsumer() => _patch = Patch;

    protected override void OnStart()
    {
        // Kept in a field so that OnDestroyed unsubscribes from the same helper that was
        // subscribed to here.
        helper = RemoteConfigHelper.Instance;
        helper?.AddListener(_patch);
        // The helper may have filled its values before this listener was added, so the current
        // ones are applied by hand.
        Patch();
    }

    protected override void OnDestroyed() => helper?.RemoveListener(_patch);

    public void Patch()
    {
        // Before OnStart, or with no helper in the game, the target keeps the damage it already
        // has. A disabled component ignores the change too.
        if (!Enabled || helper is not { } config) return;
        switch (DamageKey)
        {
            case DamageEnum.BoundsDamage:
                if (TryGetComponent<CustomCharacterLevelBounds>(out var bounds)) bounds.playerDamage = config.BoundsDamage;
                break;
            case DamageEnum.NpcDamage:
                // Both touch components are tried, and each one that is absent logs its own
                // warning.
                if (TryGetComponent<DamageOnTouch>(out var touch)) touch.damageCaused = config.NpcDamage;
                if (TryGetComponent<DamageOnTouchManual>(out var manual)) manual.damageCaused = config.NpcDamage;
                break;
            case DamageEnum.SpikesDamage:
                if (TryGetComponent<DamageOnTouch>(out var spikes)) spikes.damageCaused = config.SpikesDamage;
                break;
            case DamageEnum.SpikeyDamage:
                if (TryGetComponent<DamageOnTouch>(out var spikey)) spikey.damageCaused = config.SpikeyDamage;
                break;
            default:
                GameEngine.Current.Log.Warning($"No logic to patch {DamageKey}!");
                break;
        }
    }

    public bool TryGetComponent<T>(out T found) where T : Component
    {
        if (GetComponent<T>() is { } component)
        {
            found = component;
            return true;
        }
        GameEngine.Current.Log.Warning("No target component " + typeof(T).Name + "!");
        // Callers may use the result only when the method returns true; otherwise it is null
        // despite its non-nullable type.
        found = null!;
        return false;
    }
}
