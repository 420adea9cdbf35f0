/*
 * Plays whole pick cycles of the crane in a live engine and checks where the arm, the item, the
 * score and the player's health end up. The constructor builds the scene: a four-word set, three
 * items, a player, the rig and a started sequence. A test then enables the crane, brings the arm
 * above an item with LowerOver, and plays the arm's animation by passing event names to Report in
 * the order a real swing would give them. The crane waits on those events, so a missing or
 * misordered report leaves it busy and CanMove false.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Kit.Characters;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;
using static BorviGame.Tests.Challenges.SequenceFixture;

namespace BorviGame.Tests.Challenges;

/// <summary>The crane over three pickable items (at x 0, 3 and 6); the test reports the arm's animation events itself.</summary>
public sealed class CraneControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the scene, health and collected points
    /// start fresh each time.
    /// </summary>
    private readonly SequenceFixture _f = new();
    private readonly CraneController _crane;
    private readonly SequenceManager _manager;
    private readonly AnimationEventsHelper _events;
    private readonly Health _playerHealth;
    private readonly List<int> _points = new();

    public CraneControllerTests()
    {
        _f.AddSet(4, isTextSet: false, SequenceMatchingTypes.FirstItem,
            Word("sun", Picture("sun")), Word("car", Picture("car")), Word("tree", Picture("tree")), Word("fish", Picture("fish")));
        _f.AddInterface(SequenceTypes.ItemMatch);
        _f.AddItems(3);
        _manager = _f.AddManager<SequenceManager>(SequenceTypes.ItemMatch, SequenceMatchingTypes.FirstItem);

        var player = new GameObject("Player");
        player.Transform.Position = new Vector3(-30, 0, 0);
        _playerHealth = (Health)player.AddComponent(new Health { maximumHealth = 100, initialHealth = 100 });
        player.AddComponent(new Character { characterType = Character.CharacterTypes.Player });
        new GameObject("Level").AddComponent<LevelManager>();

        // The parent is set before Position, which is in world space, so x and y are scene
        // coordinates: the claw at y 4 hangs one unit below the arm base at y 5.
        Transform At(string name, float x, float y, Transform? parent = null)
        {
            var o = new GameObject(name);
            if (parent is not null) o.Transform.SetParent(parent);
            o.Transform.Position = new Vector3(x, y, 0);
            return o.Transform;
        }
        // The rig stays inactive until the crane's references are filled in, so the components
        // start up with a complete setup.
        var rig = ChallengeFixture.Inactive("Crane");
        var armBase = At("Crate", 0, 5, rig.Transform);
        var probe = (RayCastTrigger)armBase.GameObject.AddComponent(new RayCastTrigger { rayDistance = 10 });
        _events = At("Claw", 0, 4, armBase).GameObject.AddComponent<AnimationEventsHelper>();
        var reward = rig.AddComponent<RewardAndDamage>();
        // The limits at x -2 and 8 bound the pressed steps. The drop zone at x 12 lies beyond the
        // right one, and the carry still goes there.
        _crane = (CraneController)rig.AddComponent(new CraneController
        {
            armBase = armBase,
            leftLimit = At("Left", -2, 5, rig.Transform),
            rightLimit = At("Right", 8, 5, rig.Transform),
            startPosition = At("Home", 0, 5, rig.Transform),
            dropZone = At("Drop", 12, 5, rig.Transform),
            hitSensor = At("Hit Sensor", 0, 3, armBase),
            throwOrigin = At("Throw Origin", 0, 3, armBase),
            sequenceManager = _manager,
            rayCastTrigger = probe,
            animationEventHelper = _events,
            rewardAndDamage = reward,
        });
        rig.SetActive(true);
        // Listening starts before the sequence does, so no points from a pick can be missed.
        EventBus.AddListener<PointsEvent>(e => _points.Add(e.Points));
        _f.Ready();
        _manager.StartSequence();
        _f.Seconds(1.2f); // the items slide into view
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up again on each read from the manager's current target. A test that follows one item
    /// through a pick must keep it in a local first, because a right pick moves the sequence on.
    /// </summary>
    private SequenceItem TargetItem => _f.ItemCarrying(_manager.CurrentTarget!)!;

    private SequenceItem AWrongItem => _f.Items.First(i => i != TargetItem);

    private Vector3 ArmAt => _crane.armBase!.Position;

    /// <summary>
    /// Steps the crane over the item and lowers the arm, with the on-screen buttons (<paramref name="drop"/> null)
    /// or the game's controls, lowering with the named one.
    /// </summary>
    private void LowerOver(SequenceItem item, string? drop)
    {
        var buttons = drop is null;
        // With a step of 3, an arm at x 0 needs two steps to an item at x 6 and none to one at x
        // 0. The loop steps right only: an item to the left gives a negative count, no steps, and
        // a failed position check below.
        var steps = (int)MathF.Round((item.Transform.Position.X - ArmAt.X) / _crane.movementStep);
        for (var i = 0; i < steps; i++)
        {
            if (buttons) _crane.PressRight();
            else InputSystem.For(_f.Engine).AddSource(ScriptedInputSource.Parse($"{_f.Engine.Time.FrameCount + 1} Horizontal 1\n{_f.Engine.Time.FrameCount + 2} Horizontal 0"));
            // movementSpeed is a duration in seconds. The wait outlasts the step, since a new one
            // can't begin while the arm is moving.
            _f.Seconds(_crane.movementSpeed + 0.1f);
        }
        Assert.Equal(item.Transform.Position.X, ArmAt.X, 3);
        if (buttons) _crane.PressDrop();
        else InputSystem.For(_f.Engine).AddSource(ScriptedInputSource.Parse($"{_f.Engine.Time.FrameCount + 1} {drop} tap"));
        // The scripted tap is stamped one frame ahead, so a few frames must pass before the crane
        // has read it and become busy.
        _f.Engine.StepFrames(3);
        Assert.False(_crane.CanMove());
    }

    /// <summary>
    /// Stands in for the arm's animation reaching the named point. Two frames are enough even when
    /// the event comes before the crane's wait begins, as such a wait still takes one frame to end.
    /// </summary>
    private void Report(string name)
    {
        _events.TriggerEvent(name);
        _f.Engine.StepFrames(2);
    }

    [Fact]
    public void BeforeItIsEnabledTheCraneIgnoresEveryControl()
    {
        _crane.PressRight();
        _crane.PressDrop();
        _f.Seconds(0.5f);
        Assert.Equal(0f, ArmAt.X);
        Assert.Equal(0, _manager.Progress);
    }

    /// <summary>
    /// The same cycle runs three times: null uses the on-screen buttons for stepping and lowering,
    /// the other rows use the horizontal axis and the named control.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(InputControls.Jump)]
    [InlineData(InputControls.Submit)]
    public void ARightPickIsCarriedToTheDropZoneAndTheCraneIsReadyOnlyBackHome(string? drop)
    {
        _crane.SetEnabled();
        _f.Seconds(0.4f);
        var item = TargetItem;
        LowerOver(item, drop);
        Report(CraneController.ArmDownEvent);

        // The pick is judged as soon as the arm is down: progress, points and the new parent are
        // all in place before the lift.
        Assert.Equal(1, _manager.Progress);
        Assert.Equal([5], _points);
        Assert.Same(_crane.hitSensor, item.Transform.Parent);
        // A press while carrying is not a second pick.
        _crane.PressDrop();
        Report(CraneController.ArmLiftEvent);
        // dropSpeed is also a duration, the time the arm takes from the pick to the drop zone.
        _f.Seconds(_crane.dropSpeed + 0.1f);
        Assert.Equal(12f, ArmAt.X, 3);
        Report(CraneController.ArmReleaseEvent);
        Assert.NotSame(_crane.hitSensor, item.Transform.Parent);
        Assert.False(_crane.CanMove());
        // Letting go doesn't free the crane. It pauses, then travels home for another dropSpeed
        // seconds, so the wait is the sum of both plus a margin.
        _f.Seconds(CraneController.ReleasePauseSeconds + _crane.dropSpeed + 0.1f);
        Assert.Equal(0f, ArmAt.X, 3);
        Assert.True(_crane.CanMove());
        // Still 1, so the press made while carrying added nothing.
        Assert.Equal(1, _manager.Progress);
        Assert.Equal(100, _playerHealth.CurrentHealth);
    }

    [Fact]
    public void AWrongPickIsPutBackWhereItWasTheChildLosesALittleHealthAndTheCraneWaitsForTheDropToEnd()
    {
        _crane.SetEnabled();
        _f.Seconds(0.4f);
        var item = AWrongItem;
        // Position and parent are kept before the pick, because the item is about to be moved
        // under the arm.
        var where = item.Transform.Position;
        var parent = item.Transform.Parent;
        LowerOver(item, drop: null);
        Report(CraneController.ArmDownEvent);

        Assert.Equal(95, _playerHealth.CurrentHealth);
        // A wrong item hangs from throwOrigin, where a right one hangs from hitSensor.
        Assert.Same(_crane.throwOrigin, item.Transform.Parent);
        Assert.Empty(_points);
        // The arm swings a little with the item before it lets go.
        _crane.armBase!.Position += new Vector3(0.5f, 1f, 0);
        Assert.NotEqual(where, item.Transform.Position);
        Report(CraneController.ArmDropEvent);
        // The item returns to its remembered place, not to the spot under the arm, which has moved
        // by (0.5, 1) since the pick.
        Assert.Equal(where, item.Transform.Position);
        Assert.Same(parent, item.Transform.Parent);
        Assert.False(_crane.CanMove());
        Report(CraneController.ArmDropCompleteEvent);
        Assert.True(_crane.CanMove());
        Assert.Equal(0, _manager.Progress);
        Assert.Same(_manager.CurrentTarget, TargetItem.GetSet());
    }

    [Fact]
    public void AStepThatWouldReachTheRailEndIsNotTaken()
    {
        _crane.SetEnabled();
        _f.Seconds(0.4f);
        // From x 6 a step of 3 would end at 9, past the right limit at 8, so it is refused and
        // CanMove stays true. The step left ends at 3 and is taken.
        _crane.armBase!.Position = new Vector3(6, 5, 0);
        _crane.PressRight();
        _f.Engine.StepFrames(2);
        Assert.True(_crane.CanMove());
        Assert.Equal(6f, ArmAt.X);
        _crane.PressLeft();
        _f.Engine.StepFrames(2);
        Assert.False(_crane.CanMove());
        _f.Seconds(_crane.movementSpeed + 0.1f);
        Assert.Equal(3f, ArmAt.X, 3);
        Assert.True(_crane.CanMove());
    }

    [Fact]
    public void ALoweringOverNothingValidatesNothing()
    {
        _crane.SetEnabled();
        _f.Seconds(0.4f);
        // x -1.5 is inside the rail but 1.5 units from the nearest item, so the probe finds
        // nothing. ArmDown alone then frees the crane, with no drop events to wait for.
        _crane.armBase!.Position = new Vector3(-1.5f, 5, 0);
        _crane.PressDrop();
        _f.Engine.StepFrames(2);
        Report(CraneController.ArmDownEvent);
        Assert.True(_crane.CanMove());
        Assert.Equal(0, _manager.Progress);
        // Zero progress would also fit a wrong pick; the missing analytics event shows that no
        // check took place.
        Assert.DoesNotContain(SequenceManager.IncorrectTrig, _f.Analytics.Events);
    }

    [Fact]
    public void AnEventReportedBeforeTheWaitEndsItAfterOneFrameAndIsUsedUp()
    {
        // The wait is stepped by hand, without engine frames. The first takes the stored event
        // after one step; the second finds none left and goes on until the event is triggered
        // again.
        _events.TriggerEvent("ArmDown");
        var first = _events.WaitForEvent("ArmDown");
        Assert.True(first.MoveNext());
        Assert.False(first.MoveNext());
        var second = _events.WaitForEvent("ArmDown");
        Assert.True(second.MoveNext());
        Assert.True(second.MoveNext());
        _events.TriggerEvent("ArmDown");
        Assert.False(second.MoveNext());
    }
}
