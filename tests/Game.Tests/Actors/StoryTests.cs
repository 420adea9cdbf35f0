/*
 * Covers the guide, wake-up zones, the downward probe, reviving letters and the flying companion.
 * The tests share the Animated helper, which gives an object an animator with named bools; the
 * logic under test sets those bools and the test reads them back. Engine time is advanced between
 * calls because several of these behaviours end or restart after a delay.
 */
using System.Numerics;
using Borvi.Engine.Animation;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Characters;
using Borvi.Kit.Events;
using static BorviGame.Tests.Actors.ActorFixture;

namespace BorviGame.Tests.Actors;

public class StoryTests
{
    /// <summary>An animator whose controller knows the bools; the guide and the trigger tests read them back.</summary>
    private static Animator Animated(GameObject obj, params string[] bools)
    {
        var animator = obj.AddComponent<Animator>();
        var controller = new AnimatorController { Name = "test" };
        controller.States.Add(new AnimatorState { Name = "Idle" });
        controller.DefaultState = "Idle";
        // The bools are declared before the controller is handed to the animator, so the names
        // passed in must cover those the tested logic uses.
        foreach (var b in bools) controller.Parameters.Add(new AnimatorParameter { Name = b, Type = AnimatorParameterType.Bool });
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void EachSpeakHasItsOwnResetSoTheBoolFallsAFifthOfASecondAfterTheFirstCall()
    {
        using var f = new ActorFixture();
        var obj = new GameObject("Guide");
        var animator = Animated(obj, "FadeIn", "FadeOut", "Rest", "Speak", "Alert");
        var guide = obj.AddComponent<GuideDudeLogic>();
        f.Run(0.05f);
        guide.ShowGuide();
        Assert.True(animator.GetBool("FadeIn"));
        var start = f.Now;
        guide.Speak();
        f.RunTo(start + 0.1f);
        guide.Speak();
        Assert.Equal((false, true), (animator.GetBool("FadeIn"), animator.GetBool("Speak")));
        // The first Speak resets the bool at 0.2 s and the second, made at 0.1 s, would do so at
        // 0.3 s. The bool is already down at 0.22 s, so a new call does not cancel the earlier
        // reset.
        f.RunTo(start + 0.22f);
        Assert.False(animator.GetBool("Speak"));
        guide.Alert();
        guide.FadeAway();
        // FadeAway follows Alert without a frame between them, so it must lower the Alert bool
        // itself.
        Assert.Equal((true, false, false), (animator.GetBool("FadeOut"), animator.GetBool("Alert"), animator.GetBool("Rest")));
    }

    private sealed class Sleeper : Component
    {
        public int woken;
        /// <summary>
        /// Reached by its name: the trigger below holds the text "WakeUp", so renaming this method
        /// alone would break the message.
        /// </summary>
        public void WakeUp() => woken++;
    }

    [Fact]
    public void AOneShotWakeUpFiresOncePerArmingIsArmedAgainByAPlayerDeathAndIgnoresOtherTags()
    {
        using var f = new ActorFixture();
        var character = new GameObject("Bobby");
        var animator = Animated(character, AnimatorHelper.AnimatorDisabledKey);
        var helper = character.AddComponent<AnimatorHelper>();
        var sleeper = new GameObject("Sleeper").AddComponent<Sleeper>();
        var zone = new GameObject("Zone");
        // The trigger gets no reference to the helper; its place beneath the character is the link
        // between them.
        zone.Transform.SetParent(character.Transform);
        var trigger = zone.Put(new WakeUpTrigger { oneShot = true, messageTarget = sleeper.GameObject, messageOnShot = "WakeUp" });
        f.Run(0.05f);
        Assert.True(animator.GetBool(AnimatorHelper.AnimatorDisabledKey)); // asleep until woken

        trigger.OnTriggerEnter(Body("Walker", player: false));
        Assert.Equal(0, sleeper.woken);
        var player = Body();
        trigger.OnTriggerEnter(player);
        trigger.OnTriggerEnter(player);
        Assert.Equal((1, true), (sleeper.woken, helper.AnimationEnabled));
        KitEvent.Trigger(KitEventType.PlayerDeath);
        // The player's death puts the character back to sleep and arms the trigger, so the next
        // touch raises the count to 2.
        Assert.False(helper.AnimationEnabled);
        trigger.OnTriggerEnter(player);
        Assert.Equal(2, sleeper.woken);
    }

    [Theory]
    [InlineData("", 3f, "Box")]
    [InlineData("Crate", 3f, null)]
    [InlineData("Item", 3f, "Box")]
    [InlineData("", 1.4f, null)]
    public void TheDownwardProbeReportsWhatItHitsWithinReachOfTheTagItWants(string tag, float reach, string? found)
    {
        using var f = new ActorFixture();
        var box = new GameObject("Box") { Tag = "Item", Layer = PhysicsLayers.Enemies };
        box.Transform.Position = new Vector3(0, -2, 0);
        // The box is a trigger, so the probe must not skip trigger colliders. Its centre is 2
        // below the probe: a reach of 3 finds it and 1.4 falls short, while asking for "Crate"
        // rejects its tag "Item".
        box.Put(new BoxCollider2D { isTrigger = true });
        var probe = f.Add(new RayCastTrigger { rayDistance = reach, rayLayer = LayerMask.Of(PhysicsLayers.Enemies), targetTag = tag }, "Claw");
        f.Run(0.05f);
        Assert.Equal(found, probe.CheckRay()?.GameObject.Name);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ADefeatedLetterComesBackAfterTheDelayOnlyWhileRevivingIsOn(bool isEnabled, bool back)
    {
        using var f = new ActorFixture();
        var npc = Body("Letter", player: false).GameObject;
        var revive = npc.Put(new ReviveNPC { isEnabled = isEnabled, autoRespawnDuration = 1f });
        f.Run(0.05f);
        revive.Kill();
        Assert.False(npc.ActiveSelf);
        // The object is inactive during the delay, so the countdown must not depend on the NPC
        // being updated.
        f.Run(1.2f);
        Assert.Equal(back, npc.ActiveSelf);
    }

    [Fact]
    public void TheCompanionStartsHiddenAtItsPlaceAndFliesUpFromWhereItIs()
    {
        using var f = new ActorFixture();
        var obj = new GameObject("Bobby");
        obj.Transform.Position = new Vector3(2, 1, 0);
        var look = obj.Put(new Borvi.Engine.Rendering.SpriteRenderer { sprite = Picture("bobby") });
        var bobby = obj.AddComponent<BobbyLogic>();
        // Hidden here means that the renderer is off; the object itself is not switched off by the
        // test.
        Assert.Equal((false, false, new Vector3(2, 1, 0)), (bobby.IsEnabled(), look.Enabled, bobby.GetInitialPosition()));
        bobby.SetEnabled();
        bobby.FlyUp(3f, 0.5f);
        f.Run(0.6f);
        // The 3 units are added to the starting height of 1, which gives 4; the flight takes 0.5 s
        // of the 0.6 s run.
        Assert.Equal(4f, obj.Transform.Position.Y, 3);
        bobby.RestorePosition();
        Assert.Equal((true, new Vector3(2, 1, 0)), (look.Enabled, obj.Transform.Position));
    }
}
