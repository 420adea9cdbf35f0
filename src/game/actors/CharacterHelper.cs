using System.Collections;
using Borvi.Engine.Animation;
using Borvi.Engine.Timing;
using Borvi.Kit.Characters;
using Borvi.Kit.Events;

namespace BorviGame;

/// <summary>The player's look: the avatar the child chose (its skin), and a short hurt animation at every hit in the level.</summary>
public class CharacterHelper : CharacterAbility
{
    public const float HurtSeconds = 0.25f;

    public SkeletonAnimation? skeletonAnimator;
    public string damageAnimationParam = "Damage";
    public string defaultAvatar = "boy";

    protected override void Initialization()
    {
        base.Initialization();
        var stored = GlobalGameData.Instance?.AvatarName;
        skeletonAnimator?.SetSkin(string.IsNullOrEmpty(stored) ? defaultAvatar : stored);
    }

    protected override void OnActivated() => EventBus.AddListener<DamageTakenEvent>(OnDamage);

    protected override void OnDeactivated() => EventBus.RemoveListener<DamageTakenEvent>(OnDamage);

    // Whoever was hurt: the player flinches at an enemy's hit too.
    private void OnDamage(DamageTakenEvent e)
    {
        if (IsActiveAndEnabled) StartRoutine(Hurt());
    }

    private IEnumerator Hurt()
    {
        var animator = _animator ?? GetComponent<Animator>();
        animator?.SetBool(damageAnimationParam, true);
        yield return new WaitSeconds(HurtSeconds);
        animator?.SetBool(damageAnimationParam, false);
    }
}
