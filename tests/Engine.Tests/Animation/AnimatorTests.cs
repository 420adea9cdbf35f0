/*
 * Steps an engine by a fixed time per frame and checks clip events, state transitions, event waits
 * and skeleton animations against exact frame counts. The two animator tests share the state
 * machine built by Controller. Receiver logs the operations that clip events call, and Waiter
 * records when a coroutine waiting for an event resumes. The expected values depend on
 * HeadlessDeltaTime, the clip lengths and the event times together, so changing one means working
 * out the frame counts again.
 */
using System.Collections;
using Borvi.Engine.Animation;
using Borvi.Engine.Core;

namespace Borvi.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Clip events find these methods by name: the attack clip calls OnHit with its String value,
    /// and the walk clip calls Step without an argument. Renaming a method here means renaming it
    /// in Controller too.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();
        public void OnHit(string what) => Calls.Add($"{Time()} hit {what}");
        public void Step() => Calls.Add($"{Time()} step");
        private static string Time() => GameEngine.Current.Time.Time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// DoneAt stays null until the coroutine resumes after the event.
    /// </summary>
    private sealed class Waiter : Component
    {
        public Animator? Animator;
        public float? DoneAt;
        public IEnumerator WaitForHit()
        {
            yield return Animator!.WaitForEvent("OnHit");
            DoneAt = GameEngine.Current.Time.Time;
        }
    }

    /// <summary>
    /// Attack can be entered from any state through "*", and is left by exit time alone. Walk
    /// returns to Idle only when both of its conditions hold: Speed below 0.1 and Walking false.
    /// </summary>
    private static AnimatorController Controller() => new()
    {
        Parameters =
        {
            new AnimatorParameter { Name = "Walking", Type = AnimatorParameterType.Bool },
            new AnimatorParameter { Name = "Attack", Type = AnimatorParameterType.Trigger },
            new AnimatorParameter { Name = "Speed", Type = AnimatorParameterType.Float },
        },
        Clips =
        {
            new AnimationClip { Name = "idle", Duration = 1f },
            new AnimationClip { Name = "walk", Duration = 0.5f, Events = { new AnimationEvent { Time = 0.25f, Function = "Step" } } },
            new AnimationClip
            {
                Name = "attack", Duration = 0.5f, Loop = false,
                Events = { new AnimationEvent { Time = 0.3f, Function = "OnHit", String = "sword" } },
            },
        },
        States =
        {
            new AnimatorState { Name = "Idle", Clip = "idle" },
            new AnimatorState { Name = "Walk", Clip = "walk" },
            new AnimatorState { Name = "Attack", Clip = "attack" },
        },
        DefaultState = "Idle",
        Transitions =
        {
            new AnimatorTransition { From = "*", To = "Attack", Conditions = { new AnimatorCondition { Parameter = "Attack" } } },
            new AnimatorTransition { From = "Attack", To = "Idle", ExitTime = 1f },
            new AnimatorTransition { From = "Idle", To = "Walk", Conditions = { new AnimatorCondition { Parameter = "Walking", Mode = ConditionMode.If } } },
            new AnimatorTransition
            {
                From = "Walk", To = "Idle",
                Conditions = { new AnimatorCondition { Parameter = "Speed", Mode = ConditionMode.Less, Threshold = 0.1f }, new AnimatorCondition { Parameter = "Walking", Mode = ConditionMode.IfNot } },
            },
        },
    };

    [Fact]
    public void ClipEventCallsItsOperationWhenPlayTimeReachesIt()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, HeadlessDeltaTime = 0.1f });
        var obj = new GameObject("hero");
        var receiver = obj.AddComponent<Receiver>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = Controller();
        var waiter = obj.AddComponent<Waiter>();
        waiter.Animator = animator;
        engine.StepFrames(1);
        // The wait starts before the trigger is set, so it is already in place when the event
        // fires.
        waiter.StartRoutine(waiter.WaitForHit());

        animator.SetTrigger("Attack");
        engine.StepFrames(1); // t=0.2: enters Attack, play time 0
        Assert.Equal("Attack", animator.CurrentStateName);
        // Taking the transition uses up the trigger; otherwise the "*" transition could enter
        // Attack again.
        Assert.False(animator.IsTriggerSet("Attack"));
        engine.StepFrames(2); // play time 0.2 at t=0.4: not yet
        Assert.Empty(receiver.Calls);
        engine.StepFrames(1); // play time 0.3 at t=0.5
        Assert.Equal(new[] { "0.50 hit sword" }, receiver.Calls);
        engine.StepFrames(1);
        // The event fires at t=0.5 and the waiting coroutine resumes one frame later, at t=0.6.
        Assert.Equal(0.6f, waiter.DoneAt!.Value, 3);
        // These frames reach t=0.8, 0.6 s after Attack was entered. Being back in Idle by then
        // shows that ExitTime = 1 means one length of the 0.5 s clip, not one second.
        engine.StepFrames(2); // play time 0.5: clip done, back to Idle
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Single(receiver.Calls);
    }

    [Fact]
    public void BoolAndFloatParametersDriveTransitionsAndLoopingClipsRepeatTheirEvents()
    {
        // A step of 0.125 s is exact in binary floating point, so the sums meet the event time of
        // 0.25 without rounding.
        using var engine = new GameEngine(new EngineOptions { Seed = 1, HeadlessDeltaTime = 0.125f });
        var obj = new GameObject("hero");
        var receiver = obj.AddComponent<Receiver>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = Controller();

        animator.SetBool("Walking", true);
        engine.StepFrames(1);
        Assert.Equal("Walk", animator.CurrentStateName);
        // The first frame entered Walk at play time 0. Eight more frames add 1 s, which is two
        // passes of the loop, so the event fires at 0.25 s and 0.75 s.
        engine.StepFrames(8); // 1 s of a 0.5 s loop with its event at 0.25
        Assert.Equal(2, receiver.Calls.Count);

        animator.SetBool("Walking", false);
        // Walking is now false, but a Speed of 0.5 is not below 0.1, so the state must stay Walk
        // until Speed drops to 0.
        animator.SetFloat("Speed", 0.5f);
        engine.StepFrames(1);
        Assert.Equal("Walk", animator.CurrentStateName);
        animator.SetFloat("Speed", 0f);
        engine.StepFrames(1);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void SkeletonSwapsSkinsAndReportsTheEndOfAOneShotAnimation()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, HeadlessDeltaTime = 0.1f });
        var skeleton = new GameObject("bunny").AddComponent<SkeletonAnimation>();
        skeleton.Data = new SkeletonData
        {
            Skins = { new SkeletonSkin { Name = "boy" }, new SkeletonSkin { Name = "girl" } },
            Animations = { new SkeletonAnimationData { Name = "eat", Frames = [0, 1, 2, 3], FrameRate = 10 } },
        };
        var completed = new List<string>();
        skeleton.Completed += (_, name) => completed.Add(name);

        // Before a skin is set, the first one in the list is in use.
        Assert.Equal("boy", skeleton.SkinName);
        Assert.True(skeleton.SetSkin("girl"));
        // An unknown skin name returns false and leaves the current skin in place.
        Assert.False(skeleton.SetSkin("dragon"));
        Assert.Equal("girl", skeleton.SkinName);
        skeleton.SetAnimation(0, "eat", loop: false);
        // Four frames at 10 per second last 0.4 s. Three steps reach only 0.3 s, so nothing is
        // reported yet; two more pass the end, and Completed must be raised just once.
        engine.StepFrames(3);
        Assert.Empty(completed);
        engine.StepFrames(2);
        Assert.Equal(new[] { "eat" }, completed);
    }
}
