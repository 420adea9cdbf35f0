/*
 * Tests the platforms, pictures, springs, teleporters and camera slides that levels are built
 * from. Most tests call a component's trigger or switch method directly and then move the engine's
 * clock to chosen moments. ShowHide wires a trigger to a target that starts hidden, and ShownAt
 * samples that target at times counted from a common start. Those times must rise, also across
 * successive calls, because reading one moves the clock forward. Samples sit slightly before and
 * after an expected change, which pins the delay without depending on the exact frame.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Engine.Rendering;
using static BorviGame.Tests.Actors.ActorFixture;

namespace BorviGame.Tests.Actors;

public class MechanicsTests
{
    /// <summary>A show-and-hide trigger and its target, hidden from the start.</summary>
    private static (ShowHidePlatform trigger, GameObject target) ShowHide(ActorFixture f, TriggerType type, ShowHidePlatform? next = null)
    {
        var target = new GameObject("Target");
        // startDisabled hides the target as it is set up, so a later true from ActiveSelf is the
        // trigger's doing.
        var shown = target.Put(new EnableDisable { startDisabled = true });
        var trigger = f.Add(new ShowHidePlatform { triggerType = type, target = shown, enableNext = next }, "Trigger");
        return (trigger, target);
    }

    /// <summary>Whether the target is shown at each of the times after the start.</summary>
    private static bool[] ShownAt(ActorFixture f, GameObject target, float start, params float[] times) =>
        times.Select(t => { f.RunTo(start + t); return target.ActiveSelf; }).ToArray();

    [Fact]
    public void ARepeatPlatformShowsItsTargetAfterOneSecondForThreeHidesItForFiveAndRepeatsAndIgnoresLaterTouches()
    {
        using var f = new ActorFixture();
        var (trigger, target) = ShowHide(f, TriggerType.Repeat);
        var player = Body();
        var start = f.Now;
        trigger.OnTriggerEnter(player);
        Assert.Equal(new[] { false, true }, ShownAt(f, target, start, 0.9f, 1.1f));
        trigger.OnTriggerEnter(player); // would start a second, later cycle
        // The touch at 0 shows the target from 1 to 4 s, from 9 to 12 s and again from 17 s: three
        // seconds shown, five hidden. Had the touch at 1.1 s started its own cycle, the target
        // would be shown from 2.1 to 5.1 s and the sample at 4.1 s would be true.
        Assert.Equal(new[] { true, false, false, true, true, false, true }, ShownAt(f, target, start, 3.9f, 4.1f, 8.9f, 9.1f, 11.9f, 12.1f, 17.1f));
    }

    [Fact]
    public void AFireOncePlatformIgnoresTouchesDuringItsShowAndCanBeTouchedAgainAfterTheHide()
    {
        using var f = new ActorFixture();
        var (trigger, target) = ShowHide(f, TriggerType.FireOnce);
        var player = Body();
        var start = f.Now;
        trigger.OnTriggerEnter(player);
        f.RunTo(start + 2f);
        trigger.OnTriggerEnter(player);
        // A touch accepted at 2 s would keep the target up from 3 to 6 s, so the false values at
        // 4.1 and 5.5 s show that it was dropped.
        Assert.Equal(new[] { true, false, false }, ShownAt(f, target, start, 3.9f, 4.1f, 5.5f));
        trigger.OnTriggerEnter(player);
        // The clock stands at 5.5 s when the third touch comes, so the usual one-second delay ends
        // at 6.5 s, between the two samples.
        Assert.Equal(new[] { false, true }, ShownAt(f, target, start, 6.3f, 6.7f));
    }

    [Fact]
    public void AChainedPlatformWaitsForTheOneBeforeItBeforeEachShow()
    {
        using var f = new ActorFixture();
        var (b, bTarget) = ShowHide(f, TriggerType.FireOnce);
        var (a, _) = ShowHide(f, TriggerType.FireOnce, next: b);
        var player = Body();
        // Naming b as the next platform of a is enough to turn b from FireOnce into FireOnceChild;
        // the test never sets that type itself.
        Assert.Equal(TriggerType.FireOnceChild, b.triggerType);

        var start = f.Now;
        b.OnTriggerEnter(player);
        Assert.Equal(new[] { false }, ShownAt(f, bTarget, start, 1.5f)); // not armed yet
        a.OnTriggerEnter(player);
        b.OnTriggerEnter(player);
        // Both were touched at 1.5 s, so b is up by 2.7 s and its three seconds are over by 5.7 s.
        Assert.Equal(new[] { true, false }, ShownAt(f, bTarget, start, 2.7f, 5.7f));
        b.OnTriggerEnter(player);
        // An armed platform touched at 5.7 s would be up from 6.7 s, so being hidden at 7 s means
        // one arming is worth one show.
        Assert.Equal(new[] { false }, ShownAt(f, bTarget, start, 7f)); // not armed again by its own show
        a.OnTriggerEnter(player);
        b.OnTriggerEnter(player);
        Assert.Equal(new[] { true }, ShownAt(f, bTarget, start, 8.2f));
    }

    [Fact]
    public void AHintModePictureStaysActiveAndOnlySwapsItsPictureAndCollider()
    {
        using var f = new ActorFixture();
        var obj = new GameObject("Bridge");
        var look = obj.Put(new SpriteRenderer { sprite = Picture("bridge") });
        var box = obj.AddComponent<BoxCollider2D>();
        var hint = Picture("dotted");
        var part = obj.Put(new EnableDisableAnimated { startDisabled = true, useHintSprite = true, hintSprite = hint });
        // In hint mode the disabled state is a look, not an inactive object: the dotted picture
        // replaces the real one and the collider is off, so bodies pass through. Code that tests
        // ActiveSelf cannot tell the two states apart.
        f.Run(0.5f);
        Assert.Equal((true, "dotted", false), (obj.ActiveSelf, look.sprite!.Name, box.Enabled));
        part.SetEnabled();
        Assert.Equal((true, "bridge", true), (obj.ActiveSelf, look.sprite!.Name, box.Enabled));
        part.SetDisabled();
        f.Run(0.5f);
        Assert.Equal((true, "dotted", false), (obj.ActiveSelf, look.sprite!.Name, box.Enabled));
    }

    [Fact]
    public void AFadingPictureFadesOutBeforeItsObjectGoesAndFadesBackIn()
    {
        using var f = new ActorFixture();
        var obj = new GameObject("Step");
        var look = obj.Put(new SpriteRenderer { sprite = Picture("step") });
        var part = obj.Put(new EnableDisableAnimated { fadeDelay = 0.4f });
        f.Run(0.1f);
        part.SetDisabled();
        f.Run(0.2f);
        Assert.True(obj.ActiveSelf);
        // At 0.2 s of a 0.4 s fade the opacity should be near one half; the wide range leaves room
        // for frame timing and easing.
        Assert.InRange(look.color.A, 0.1f, 0.9f);
        f.Run(0.3f);
        Assert.False(obj.ActiveSelf);
        // The object is inactive by now, so enabling has to activate it again before the fade back
        // to full opacity can be seen.
        part.SetEnabled();
        f.Run(0.5f);
        Assert.Equal((true, 1f), (obj.ActiveSelf, look.color.A));
    }

    /// <summary>
    /// Overrides the device check, so a test can play a phone or a desktop on whatever machine it
    /// runs.
    /// </summary>
    private sealed class OnDevice : PlatformEnableDisable
    {
        public bool phone;
        protected override bool OnMobile => phone;
    }

    /// <summary>
    /// The last value tells whether the object stays shown. Mobile hides it on a phone and Desktop
    /// hides it off a phone; All hides it too, tested here off a phone.
    /// </summary>
    [Theory]
    [InlineData(AllowedPlatforms.Mobile, true, false)]
    [InlineData(AllowedPlatforms.Mobile, false, true)]
    [InlineData(AllowedPlatforms.Desktop, false, false)]
    [InlineData(AllowedPlatforms.Desktop, true, true)]
    [InlineData(AllowedPlatforms.All, false, false)]
    public void ADeviceKindSwitchHidesItsObjectOnlyOnTheDevicesItNames(AllowedPlatforms platforms, bool phone, bool staysShown)
    {
        using var f = new ActorFixture();
        // The phone flag has to be in the initializer: the object's state is read as soon as Add
        // returns, with no frame in between.
        var part = f.Add(new OnDevice { platforms = platforms, phone = phone, startDisabled = true });
        Assert.Equal(staysShown, part.GameObject.ActiveSelf);
    }

    [Fact]
    public void WhileACharacterIsOnOnePlatformTheOthersLetItThrough()
    {
        using var f = new ActorFixture();
        // Builds a platform 2 wide and 0.3 high on the moving-platform layer, which is the layer
        // that has to come back once the rider leaves.
        ModifiedMovingPlatform Platform(string name)
        {
            var obj = new GameObject(name) { Layer = PhysicsLayers.MovingPlatforms };
            obj.Put(new BoxCollider2D { size = new Vector2(2, 0.3f) });
            return obj.AddComponent<ModifiedMovingPlatform>();
        }
        var a = Platform("A");
        var b = Platform("B");
        f.Run(0.1f);
        var rider = Body();

        a.OnTriggerEnter(rider);
        // Stepping on a leaves its own layer alone and moves b to NoCollision, so the rider can
        // pass through b.
        Assert.Equal((PhysicsLayers.MovingPlatforms, PhysicsLayers.NoCollision), (a.GameObject.Layer, b.GameObject.Layer));
        Assert.Contains(rider.GetComponent<Borvi.Kit.Characters.CharacterController2D>(), a.Riders);
        b.OnTriggerEnter(rider); // it lets the rider through: no say over the others
        Assert.Equal(PhysicsLayers.MovingPlatforms, a.GameObject.Layer);
        a.OnTriggerExit(rider);
        Assert.Equal((PhysicsLayers.MovingPlatforms, PhysicsLayers.MovingPlatforms), (a.GameObject.Layer, b.GameObject.Layer));
        Assert.Empty(a.Riders);
        // The test adds a single box that is not a trigger, so the one trigger box found here was
        // made by the component to sense riders.
        Assert.Single(a.GameObject.GetComponents<BoxCollider2D>(), c => c.isTrigger); // its solid top stays
    }

    [Fact]
    public void AStartedPlatformKeepsMovingWhenItsRiderStepsOffUntilThePlayerRespawns()
    {
        using var f = new ActorFixture();
        var platform = f.Add(new ExtendedMovingPlatform { onlyMovesWhenRidden = true });
        Assert.False(platform.CanMove());
        var rider = Body().GetComponent<Borvi.Kit.Characters.CharacterController2D>()!;
        platform.AddRider(rider);
        Assert.True(platform.CanMove());
        platform.RemoveRider(rider);
        // Riding starts the platform for good: losing the rider does not stop it, and the respawn
        // handler is what puts it back to waiting.
        Assert.True(platform.CanMove());
        platform.OnPlayerRespawn(null, rider.GetComponent<Borvi.Kit.Characters.Character>()!);
        Assert.False(platform.CanMove());
    }

    [Fact]
    public void ASpringTouchedAgainWhileItPlaysSquashesOnceAndEndsAtRest()
    {
        using var f = new ActorFixture();
        var spring = new GameObject("Spring");
        spring.Put(new SpriteRenderer { sprite = Picture("spring", 100, 40) });
        var partObject = new GameObject("Top");
        // The trigger sits on a child, but the squash is applied to the parent spring. The child's
        // scale and height are therefore checked at the end as well, since the parent's scale
        // affects it.
        partObject.Transform.SetParent(spring.Transform);
        partObject.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var part = partObject.AddComponent<SpringContraction>();
        f.Run(0.05f);
        var player = Body();
        var start = f.Now;
        part.OnTriggerEnter(player);
        var scales = new List<float>();
        while (f.Now < start + 0.9f)
        {
            if (scales.Count == 12) part.OnTriggerEnter(player); // 0.2 s in
            f.Engine.StepFrames(1);
            scales.Add(spring.Transform.LocalScale.Y);
        }
        Assert.InRange(scales.Min(), 0.79f, 0.82f);
        // Takes the sign of each change between frames and drops the still ones. Scales of 1, 0.9,
        // 0.8, 0.9, 1 give -1, -1, 1, 1, which holds one change of sign. A squash restarted by the
        // second touch would add further changes.
        var turns = scales.Zip(scales.Skip(1), (a, b) => MathF.Sign(b - a)).Where(s => s != 0).ToList();
        Assert.Equal(1, turns.Zip(turns.Skip(1)).Count(p => p.First != p.Second)); // down once, then up once
        Assert.False(part.playing);
        Assert.Equal((1f, 1f), (spring.Transform.LocalScale.Y, partObject.Transform.LocalScale.Y));
        Assert.Equal(0.3f, partObject.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void AJitteringObjectMovesInThePlaneOnlyAndOnlyWhileSwitchedOn()
    {
        using var f = new ActorFixture();
        // The start has a depth of 5, so a jitter that also moved along Z would be noticed.
        var jitter = f.Add(new RandomMovement { speed = 5f }, at: new Vector3(1, 2, 5));
        f.Run(0.5f);
        Assert.Equal(new Vector3(1, 2, 5), jitter.Transform.Position);
        jitter.SetEnabled();
        f.Run(0.5f);
        Assert.Equal(5f, jitter.Transform.Position.Z);
        Assert.NotEqual(new Vector3(1, 2, 5), jitter.Transform.Position);
        Assert.True(jitter.IsEnabled());
    }

    [Fact]
    public void AnAnnouncingTeleporterSendsItsContentEventsInOrderOnlyWithADestination()
    {
        using var f = new ActorFixture();
        var sent = new List<ContentEventTypes>();
        // Listens at the engine's delivery hook, so the list holds content events in the order
        // they were delivered.
        f.Engine.Messages.Delivered += m => { if (m.Data is ContentEvent e) sent.Add(e.EventType); };
        var exit = f.Add(new Borvi.Kit.Teleporter(), "Exit", new Vector3(10, 0, 0));
        var door = f.Add(new ExtendedTeleporter { fireEvent = true, eventsToFire = { ContentEventTypes.OnTeleportStarted, ContentEventTypes.OnContentReady } }, "Door");
        var player = Body();
        door.TeleportCollider(player);
        // The short run gives a message delivered in a later frame time to show up, so an empty
        // list really means that nothing was sent.
        f.Run(0.05f);
        Assert.Empty(sent);
        door.destination = exit;
        door.TeleportCollider(player);
        f.Run(0.05f);
        Assert.Equal(new[] { ContentEventTypes.OnTeleportStarted, ContentEventTypes.OnContentReady }, sent);
        Assert.Equal(10f, player.Transform.Position.X, 1);
    }

    [Fact]
    public void ACameraSlideMovesTheOffsetOverItsTimeAndBackAndLocksTheCameraMeanwhile()
    {
        using var f = new ActorFixture();
        var camera = f.Add(new Borvi.Kit.Cameras.CameraController { offset = new Vector3(0, 1.5f, 0) }, "Camera");
        var slide = f.Add(new CameraTransitionHelper { cameraOffset = new Vector3(4, 0, 0), transitionDelay = 1f, autoLock = true });
        slide.StartTransition();
        Assert.False(camera.followsPlayer);
        f.Run(0.5f);
        Assert.InRange(camera.offset.X, 0.5f, 3.5f);
        f.Run(0.6f);
        // The given offset replaces the old one: the camera ends at (4, 0, 0), not at (4, 1.5, 0).
        Assert.Equal(new Vector3(4, 0, 0), camera.offset);
        slide.RestoreCameraOffset();
        // The camera follows the player again as soon as the way back begins, while the offset
        // still needs its second to return.
        Assert.True(camera.followsPlayer);
        f.Run(1.1f);
        Assert.Equal(new Vector3(0, 1.5f, 0), camera.offset);
    }
}
