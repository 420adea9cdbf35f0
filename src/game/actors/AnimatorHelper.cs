using Borvi.Engine.Animation;
using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>Switches a character's animation between its disabled (asleep, hidden) state and the others, through the bool "Disabled".</summary>
public class AnimatorHelper : Component
{
    public const string AnimatorDisabledKey = "Disabled";

    [NotAuthored] public Animator? animator;

    protected override void OnCreated() => animator = GetComponent<Animator>();

    // Named apart from the component's own Enabled, which switches the component itself.
    public bool AnimationEnabled
    {
        get => animator is not null && !animator.GetBool(AnimatorDisabledKey);
        set => animator?.SetBool(AnimatorDisabledKey, !value);
    }

    /// <summary>From animation events; the number is not used.</summary>
    public void SetEnabled(int state) => animator?.SetBool(AnimatorDisabledKey, false);

    public void SetDisabled(int state) => animator?.SetBool(AnimatorDisabledKey, true);
}
