/*
 * Exercises hazards, enemies and level rules by placing bodies in a running engine and stepping it
 * by frames, fixed steps or seconds. Each test creates its ActorFixture before any object, then
 * acts on a component directly or lets the simulation bring about the contact. WalkerAtAnEdge,
 * StompSetup and Bounded build the scenes that need exact geometry, and return the parts the test
 * reads afterwards. Times and positions are picked just to either side of a limit, so changing a
 * default speed, delay or size can fail a test whose behaviour is otherwise intact.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Agents;
using Borvi.Kit.Characters;
using Borvi.Kit.Environment;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;
using static BorviGame.Tests.Actors.ActorFixture;

namespace BorviGame.Tests.Actors;

public class HazardTests
{
    [Fact]
    public void AFlyerTurnsAtEachEndButNotAtAnEndItOvershootsByMoreThanItsThreshold()
    {
        using var f = new ActorFixture();
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(4, 0, 0);
        var flyer = f.Add(new AIFly { startPos = a.Transform, endPos = b.Transform }, "Flyer");

        // At 3.95 the flyer is 0.05 short of the end at 4, inside the 0.1 threshold, so one frame
        // turns it left and makes the start its target.
        flyer.Transform.Position = new Vector3(3.95f, 0, 0);
        f.Engine.StepFrames(1);
        Assert.Equal((-1f, new Vector2(0, 0)), (flyer._direction.X, flyer._target));
        flyer.Transform.Position = new Vector3(-0.5f, 0, 0); // past the start by more than 0.1
        f.Engine.StepFrames(1);
        // At 0.5 from the start no turn happens, so the direction stays -1 although the start
        // already lies behind the flyer.
        Assert.Equal(-1f, flyer._direction.X);
    }

    [Fact]
    public void AFreedFlyerTakesItsSpeedAndDriftsUp()
    {
        using var f = new ActorFixture();
        var body = Body("Flyer", player: false);
        var move = body.GameObject.Put(new CharacterHorizontalMovement { walkSpeed = 1 });
        var flyer = body.GameObject.Put(new AIFly { horizontalSpeed = 3, verticalSpeed = 2 });
        f.Run(0.05f);
        // Freeing the flyer replaces the walk speed of 1 with 3, in both the setting and the
        // current movement speed, and sets gravity to 2; a positive value lifts the body.
        flyer.SetPositive();
        Assert.Equal((3f, 3f, 2f), (move.walkSpeed, move.MovementSpeed, body.GetComponent<CharacterController2D>()!.gravity));
    }

    /// <summary>A walker on a two-unit floor, walking right towards its end.</summary>
    private static (AIWalkAndJump walker, CharacterController2D controller) WalkerAtAnEdge(ActorFixture f, bool autoJump)
    {
        // The box is 2 wide and 1 high around y = -0.5, so its top lies at y = 0 and it spans x
        // from -1 to 1. The walker starts at x = 0.4, which leaves 0.6 to the right edge.
        var floor = new GameObject("Floor") { Layer = PhysicsLayers.Platforms };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Put(new BoxCollider2D { size = new Vector2(2, 1) });
        var body = Body("Walker", player: false, at: new Vector3(0.4f, 0.5f, 0));
        body.GameObject.Put(new CharacterHorizontalMovement { walkSpeed = 2 });
        body.GameObject.Put(new CharacterJump { jumpHeight = 1 });
        var walker = body.GameObject.Put(new AIWalkAndJump { holeDetectionOffset = new Vector2(0.1f, 0) });
        // This call is what frees the walker; without it the walker keeps to the ground and turns
        // at the edge.
        if (autoJump) walker.SetPositive();
        return (walker, body.GetComponent<CharacterController2D>()!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AtTheEndOfTheGroundAFreedWalkerJumpsAndAnyOtherTurnsBack(bool freed)
    {
        using var f = new ActorFixture();
        var (walker, controller) = WalkerAtAnEdge(f, freed);
        var rose = false;
        // At 2 units a second the edge is about a quarter of a second away, and 30 frames are half
        // a second. That is enough to reach it, but too short for a walker that turned back to
        // cross the floor and turn again. The loop ends at the first rise, so the direction is
        // read at take-off.
        for (var i = 0; i < 30 && !rose; i++)
        {
            f.Engine.StepFrames(1);
            rose = controller.Speed.Y > 0.5f;
        }
        Assert.Equal(freed, rose);
        Assert.Equal(freed ? 1f : -1f, walker.Direction.X);
    }

    /// <summary>A stompable creature whose top is at y = 1, and a player above it with its feet at <paramref name="feet"/>.</summary>
    private static (Health creature, CharacterController2D player) StompSetup(ActorFixture f, float feet, float fallSpeed)
    {
        var creature = Body("Beetle", player: false, at: new Vector3(0, 0.5f, 0));
        var stomp = creature.GameObject.Put(new StompableModified { damagePerStomp = 10, invincibilityDuration = 0.5f });
        // A body's centre is half a unit above its feet, hence the 0.5 added to the wanted height.
        var player = Body(at: new Vector3(0, feet + 0.5f, 0));
        var controller = player.GetComponent<CharacterController2D>()!;
        // With gravity off, the vertical speed is the one the test sets, so a row with speed 0
        // really tests a player that is not falling.
        controller.gravityActive = false;
        f.Run(0.05f);
        controller.SetForce(new Vector2(0, fallSpeed));
        return (creature.GetComponent<Health>()!, controller);
    }

    /// <summary>
    /// The creature's top is at y = 1. Feet at 1.1 with speed -0.1 count as a stomp; the same
    /// height at rest or rising does not, and neither does falling with the feet at 0.4, which is a
    /// touch from the side.
    /// </summary>
    [Theory]
    [InlineData(1.1f, -0.1f, true)]
    [InlineData(1.1f, 0f, false)]
    [InlineData(1.1f, 2f, false)]
    [InlineData(0.4f, -0.1f, false)]
    public void OnlyAPlayerFallingOntoTheTopStompsACreature(float feet, float fallSpeed, bool stomped)
    {
        using var f = new ActorFixture();
        var (creature, player) = StompSetup(f, feet, fallSpeed);
        // Place and speed are set again because the setup has already run the engine; the single
        // fixed step then starts from exactly the values of the row.
        player.GameObject.Transform.Position = new Vector3(0, feet + 0.5f, 0);
        player.SetForce(new Vector2(0, fallSpeed));
        f.Engine.Step(f.Engine.Time.FixedDeltaTime);
        Assert.Equal(stomped, creature.CurrentHealth < 100);
    }

    [Fact]
    public void AStompedCreatureDozesForItsInvincibilityAndThenMovesAtItsFormerSpeed()
    {
        using var f = new ActorFixture();
        var (creature, player) = StompSetup(f, 1.05f, -0.5f);
        var controller = creature.GetComponent<CharacterController2D>()!;
        // A factor other than 1 shows that the old value is remembered: going back to a fixed 1
        // would fail the last check.
        controller.speedFactor = 0.7f;
        f.Engine.Step(f.Engine.Time.FixedDeltaTime);
        Assert.Equal(0f, controller.speedFactor);
        // 0.6 s outlasts the invincibility of 0.5 s that StompSetup gives the creature.
        f.Run(0.6f);
        Assert.Equal(0.7f, controller.speedFactor);
    }

    /// <summary>
    /// The sideways push is 10 against the sign of the current speed, with 2 upwards. A body at
    /// rest is treated as if moving right, so 0 gives -10. An invulnerable body keeps its speed of
    /// 3 and gets no lift.
    /// </summary>
    [Theory]
    [InlineData(3f, false, -10f, 2f)]
    [InlineData(-3f, false, 10f, 2f)]
    [InlineData(0f, false, -10f, 2f)]
    [InlineData(3f, true, 3f, 0f)]
    public void AKnockBackPushesABodyAgainstItsWayAndLeavesAnInvulnerableOneAlone(float speed, bool invulnerable, float x, float y)
    {
        using var f = new ActorFixture();
        var knock = f.Add(new KnockBack { TargetLayerMask = LayerMask.Of(PhysicsLayers.Player) }, "Bumper");
        var player = Body();
        player.GetComponent<Health>()!.invulnerable = invulnerable;
        var controller = player.GetComponent<CharacterController2D>()!;
        controller.SetForce(new Vector2(speed, 0));
        knock.OnTriggerEnter(player);
        Assert.Equal(new Vector2(x, y), controller.Speed);
        // The bumper pushes without hurting: health stays at 100 in all the rows.
        Assert.Equal(100, player.GetComponent<Health>()!.CurrentHealth);
    }

    private static (LevelManager level, Character character) Bounded(ActorFixture f, bool player)
    {
        // The rectangle covers x from -10 to 10 and y from -5 to 5, so a body placed at y = -6 is
        // already below the level when the first frame runs.
        var level = f.Add(new LevelManager { levelBounds = new System.Drawing.RectangleF(-10, -5, 20, 10) }, "Level");
        var checkpoint = f.Add(new CheckPoint(), "Checkpoint", new Vector3(3, 1, 0));
        var body = Body(player ? "Player" : "Walker", player, at: new Vector3(0, -6, 0));
        body.GameObject.AddComponent<CustomCharacterLevelBounds>();
        var character = body.GetComponent<Character>()!;
        // A walker is not registered with the level, which leaves it outside the player's respawn
        // handling.
        if (player) level.AddPlayer(character);
        level.SetCurrentCheckpoint(checkpoint);
        return (level, character);
    }

    [Fact]
    public void APlayerFallingOutOfTheLevelLosesSomeHealthAndComesBackAtTheCheckpointAlive()
    {
        using var f = new ActorFixture();
        var events = new List<KitEventType>();
        EventBus.AddListener<KitEvent>(e => events.Add(e.EventType));
        var (_, player) = Bounded(f, player: true);
        f.Engine.StepFrames(2);
        // The fall costs 10 of 100 health; the Respawn event arrives without a PlayerDeath, so
        // listeners to death must not react here.
        Assert.Equal(90, player.CharacterHealth!.CurrentHealth);
        Assert.Equal(3f, player.Transform.Position.X);
        Assert.InRange(player.Transform.Position.Y, 0.9f, 1f); // the checkpoint, less a frame of falling
        Assert.Contains(KitEventType.Respawn, events);
        Assert.DoesNotContain(KitEventType.PlayerDeath, events);
    }

    [Fact]
    public void AnAICharacterFallingOutIsKilledAsTheKitDoes()
    {
        using var f = new ActorFixture();
        var (_, walker) = Bounded(f, player: false);
        f.Engine.StepFrames(2);
        Assert.True(walker.CharacterHealth!.IsDead);
    }

    [Fact]
    public void ASpawnerWithItsDefaultsMakesThreeCopiesThreeSecondsApartAndStops()
    {
        using var f = new ActorFixture();
        var template = new GameObject("Bee");
        // The template is inactive, yet the copies must come out active, as the last check
        // demands.
        template.SetActive(false);
        var origin = new GameObject("Hive");
        origin.Transform.Position = new Vector3(5, 2, 0);
        var spawner = f.Add(new Spawner { target = template, origin = origin.Transform });
        spawner.StartSpawner();
        var start = f.Now;
        // The copies are due at 0, 3 and 6 s, and the samples lie 0.1 s around those moments, with
        // 12 s proving that no fourth follows. Select is lazy: the clock advances while the next
        // assertion reads the counts, so that assertion must come before the one on the instances.
        var counts = new[] { 0.1f, 2.9f, 3.1f, 5.9f, 6.1f, 12f }.Select(t => { f.RunTo(start + t); return spawner.GetInstances().Count; });
        Assert.Equal(new[] { 1, 1, 2, 2, 3, 3 }, counts);
        Assert.All(spawner.GetInstances(), b => Assert.Equal((new Vector3(5, 2, 0), true), (b.Transform.Position, b.ActiveSelf)));
    }

    [Fact]
    public void AnyHitInTheLevelPlaysThePlayersHurtAnimationForAQuarterSecond()
    {
        using var f = new ActorFixture();
        var player = Body();
        var animator = player.GameObject.AddComponent<Borvi.Engine.Animation.Animator>();
        var controller = new Borvi.Engine.Animation.AnimatorController { States = { new() { Name = "Idle" } } };
        controller.Parameters.Add(new() { Name = "Damage", Type = Borvi.Engine.Animation.AnimatorParameterType.Bool });
        animator.Controller = controller;
        player.GameObject.AddComponent<CharacterHelper>();
        var enemy = Body("Beetle", player: false);
        f.Run(0.05f);
        // The beetle is hit, not the player, yet the player's own animator has to react. The
        // checks at 0.1 s and 0.3 s lie on either side of the quarter second.
        enemy.GetComponent<Health>()!.Damage(5, player.GameObject, 0f, 0f);
        f.Run(0.1f);
        Assert.True(animator.GetBool("Damage"));
        f.Run(0.2f);
        Assert.False(animator.GetBool("Damage"));
    }

    [Fact]
    public void AFrozenPlayerNeitherWalksNorJumpsUntilLetGo()
    {
        using var f = new ActorFixture();
        var level = f.Add(new LevelManager(), "Level");
        var player = Body();
        var walk = player.GameObject.AddComponent<CharacterHorizontalMovement>();
        var jump = player.GameObject.AddComponent<CharacterJump>();
        player.GameObject.AddComponent<CharacterFeeze>();
        // FreezePlayer is given no reference to the player, so the player is registered with the
        // level first.
        level.AddPlayer(player.GetComponent<Character>()!);
        var freeze = f.Add(new FreezePlayer());
        player.GetComponent<CharacterController2D>()!.SetForce(new Vector2(4, 0));
        freeze.Freeze();
        // The results are read without stepping a frame: freezing must withdraw both abilities and
        // cancel the running speed of 4 at once.
        Assert.Equal((false, false, 0f), (walk.AbilityPermitted, jump.AbilityPermitted, player.GetComponent<CharacterController2D>()!.Speed.X));
        freeze.UnFreeze();
        Assert.Equal((true, true), (walk.AbilityPermitted, jump.AbilityPermitted));
    }
}
