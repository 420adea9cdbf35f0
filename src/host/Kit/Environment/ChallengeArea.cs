using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Characters;
using Borvi.Kit.Events;

namespace Borvi.Kit.Environment;

/// <summary>
/// A part of a level where a challenge takes place: which content it uses, and the scene that runs it. The kit
/// only announces a player coming in and going out; what the challenge does is the game's.
/// </summary>
public class ChallengeArea : Component
{
    /// <summary>The key of the content the challenge uses (a training set).</summary>
    public string contentKey = "";
    /// <summary>The scene that runs the challenge, when it runs in one of its own.</summary>
    public string challengeScene = "";

    public bool PlayerInside { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<Character>() is not { IsPlayer: true } player) return;
        PlayerInside = true;
        EventBus.Trigger(new ChallengeAreaEvent(this, player, Entered: true));
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<Character>() is not { IsPlayer: true } player) return;
        PlayerInside = false;
        EventBus.Trigger(new ChallengeAreaEvent(this, player, Entered: false));
    }
}
