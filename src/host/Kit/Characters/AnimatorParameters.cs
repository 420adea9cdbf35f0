using Borvi.Engine.Animation;

namespace Borvi.Kit.Characters;

/// <summary>Writes animation parameters only when the animator's controller declares them, so optional ones stay quiet.</summary>
public static class AnimatorParameters
{
    // A plain loop: characters ask this for every parameter every frame, and a capturing lambda would allocate each time.
    public static bool Has(this Animator animator, string name, AnimatorParameterType type)
    {
        if (animator.Controller is not { } controller) return false;
        foreach (var p in controller.Parameters)
            if (p.Type == type && p.Name == name) return true;
        return false;
    }

    public static void UpdateBool(this Animator? animator, string name, bool value)
    {
        if (animator is not null && animator.Has(name, AnimatorParameterType.Bool)) animator.SetBool(name, value);
    }

    public static void UpdateFloat(this Animator? animator, string name, float value)
    {
        if (animator is not null && animator.Has(name, AnimatorParameterType.Float)) animator.SetFloat(name, value);
    }
}
