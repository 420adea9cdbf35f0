using System.Collections;
using Borvi.Engine.Animation;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.Timing;

namespace BorviGame;

/// <summary>A creature with acting poses, tried out from the keyboard while authoring (Y, U, I, T, O act; Z stops; B and N hide and show its picture).</summary>
public class ChubbyLogic : Component
{
    public const float PoseSeconds = 0.2f;

    public Animator? animator;
    public GameObject? image;

    private static readonly (Key Key, string Pose)[] s_poses =
    {
        (Key.Y, "Happy"), (Key.U, "Eating"), (Key.I, "Appear"), (Key.T, "Hello"), (Key.O, "Rotate"),
    };

    protected override void OnUpdate()
    {
        if (GameInput.GetKeyDown(Key.Z)) animator?.SetBool("Acting", false);
        foreach (var (key, pose) in s_poses)
            if (GameInput.GetKeyDown(key)) Act(pose);
        if (GameInput.GetKeyDown(Key.B)) image?.SetActive(false);
        if (GameInput.GetKeyDown(Key.N)) image?.SetActive(true);
    }

    public void Act(string pose)
    {
        animator?.SetBool("Acting", true);
        animator?.SetBool(pose, true);
        StartRoutine(EndPose(pose));
    }

    private IEnumerator EndPose(string pose)
    {
        yield return new WaitSeconds(PoseSeconds);
        animator?.SetBool(pose, false); // "Acting" stays
    }
}
