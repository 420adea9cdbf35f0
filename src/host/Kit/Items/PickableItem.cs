using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Characters;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Items;

/// <summary>Something picked up.</summary>
public readonly record struct PickableItemEvent(PickableItem PickedItem, GameObject Picker)
{
    public static void Trigger(PickableItem item, GameObject picker) => EventBus.Trigger(new PickableItemEvent(item, picker));
}

/// <summary>
/// An object picked up by touching its trigger area: plays its effect and sound, announces the pick-up,
/// runs <see cref="Pick"/> and disappears.
/// </summary>
public class PickableItem : Component
{
    /// <summary>Made where it is picked; none makes nothing.</summary>
    public GameObject? pickEffect;
    public AudioClip? pickSfx;
    /// <summary>Only player characters pick it up.</summary>
    public bool requirePlayer = true;
    public bool disableObjectOnPick = true;

    protected bool _pickable = true;

    protected override void OnStart() => Initialization();

    /// <summary>Set-up when started; subclasses run the base.</summary>
    protected virtual void Initialization() => _pickable = true;

    public override void OnTriggerEnter(Collider other) => PickItem(other.GetComponentInParent<Character>()?.GameObject ?? other.GameObject);

    /// <summary>The whole pick-up, when <see cref="CheckIfPickable"/> allows it.</summary>
    public virtual void PickItem(GameObject picker)
    {
        if (!_pickable || !CheckIfPickable(picker)) return;
        _pickable = false;
        Effects();
        PickableItemEvent.Trigger(this, picker);
        Pick(picker);
        if (disableObjectOnPick) GameObject.SetActive(false);
    }

    protected virtual bool CheckIfPickable(GameObject picker)
    {
        if (!requirePlayer) return true;
        return picker.GetComponent<Character>() is { IsPlayer: true } c && c.ConditionState.CurrentState != CharacterStates.CharacterConditions.Dead;
    }

    protected virtual void Effects()
    {
        if (pickSfx is not null) SoundManager.Instance?.PlaySound(pickSfx, Transform.Position);
        if (pickEffect is not null)
        {
            var fx = GameObject.Instantiate(pickEffect);
            fx.Transform.Position = Transform.Position;
            fx.Transform.Rotation = Transform.Rotation;
        }
    }

    /// <summary>What picking does; nothing here.</summary>
    protected virtual void Pick(GameObject picker) { }
}

/// <summary>A coin: picking it adds its points through the points event.</summary>
public class Coin : PickableItem
{
    public int pointsToAdd = 10;

    protected override void Pick(GameObject picker) => PointsEvent.Trigger(PointsMethod.Add, pointsToAdd);
}
