/*
 * Plays short scenes with the kit's characters and level objects in a headless engine and checks
 * where they end up. A test lays out blocks, trigger zones and characters through KitFixture,
 * gives it a script of input by frame number, steps the engine and then looks at positions, health
 * or events. Physics, abilities and zones all run as in a game, so most expected values are
 * ranges. Frames run at 60 a second, and blocks are placed by their centre, so a ground at y -0.5
 * with height 1 has its top at 0.
 */
using System.Numerics;
using Borvi.Engine.Physics;
using Borvi.Kit.Agents;
using Borvi.Kit.Characters;
using Borvi.Kit.Environment;
using Borvi.Kit.Events;
using Borvi.Kit.Items;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Tests;

public class CharacterTests
{
    /// <summary>
    /// The speed is the square root of height × -2 × gravity. For 3 and -30 that is the root of
    /// 180, or 13.416. For 4 and 10 the product is -80, which has no real root, so the answer is 0.
    /// </summary>
    [Theory]
    [InlineData(3f, -30f, 13.416f)]
    [InlineData(5f, -30f, 17.321f)]
    [InlineData(2f, -9.81f, 6.264f)]
    [InlineData(0f, -30f, 0f)]
    [InlineData(4f, 10f, 0f)] // upward gravity: no speed can be derived, so none is given
    public void JumperLaunchSpeedIsTheRootOfHeightTimesMinusTwoTimesGravity(float height, float gravity, float expected)
    {
        var jumper = new Jumper { jumpHeight = height };
        Assert.Equal(expected, jumper.LaunchSpeed(gravity), 3);
    }

    [Fact]
    public void ACharacterLaunchedByAJumperPeaksAtTheJumpHeight()
    {
        using var f = new KitFixture();
        KitFixture.Block("ground", 0, -0.5f, 20, 1);
        var player = KitFixture.Player(-3, 0);
        var pad = KitFixture.Zone<Jumper>("pad", 0, 0.25f, 1, 0.5f);
        pad.jumpHeight = 4f;
        // The player walks right from frame 1 to frame 40, long enough to reach the pad at x = 0
        // from x = -3.
        f.Script("1 Horizontal 1\n40 Horizontal 0");
        // The highest point lies somewhere between frames of the flight, so it is gathered frame
        // by frame. 180 frames are three seconds, enough to rise, fall and stand again.
        var peak = float.MinValue;
        for (var i = 0; i < 180; i++)
        {
            f.Engine.StepFrames(1);
            peak = MathF.Max(peak, KitFixture.FeetY(player));
        }
        // Launched with the feet a little above the ground as it walks onto the pad.
        Assert.InRange(peak, 3.8f, 4.4f);
        Assert.True(player.Controller!.State.IsGrounded);
    }

    [Fact]
    public void TouchDamageHurtsKnocksThePlayerAwayAndThenLeavesItInvulnerableForAWhile()
    {
        using var f = new KitFixture();
        KitFixture.Block("ground", 0, -0.5f, 40, 1);
        var player = KitFixture.Player(0, 0);
        // One unit wide around x = 1.2, so its near edge is at 0.7, a short walk to the right of
        // the player.
        var spikes = KitFixture.Zone<DamageOnTouch>("spikes", 1.2f, 0.5f, 1, 1);
        spikes.damageCaused = 15;
        var hits = new List<DamageTakenEvent>();
        // Collects each hit, so the Single check below proves that one touch hurts once and not on
        // each frame of overlap.
        EventBus.AddListener<DamageTakenEvent>(hits.Add);
        var gui = new Borvi.Engine.Core.GameObject("GUI").AddComponent<GUIManager>();
        var bar = new Borvi.Engine.Core.GameObject("Health Bar").AddComponent<Borvi.Kit.Gui.HealthBar>();
        gui.healthBars.Add(bar);

        f.Script("1 Horizontal 1\n20 Horizontal 0");
        f.Seconds(1f);

        var health = player.CharacterHealth!;
        var hit = Assert.Single(hits);
        Assert.Equal((85, 15, 100), (hit.CurrentHealth, hit.DamageCaused, hit.PreviousHealth));
        Assert.Same(spikes.GameObject, hit.Instigator);
        Assert.Equal(0.85f, bar.Fraction, 3); // the player's health display follows
        Assert.True(player.Transform.Position.X < 0, "knocked back to the left, away from the spikes");
        // Fails only if the player both faces right and still moves right, which would mean the
        // knockback had not turned its motion.
        Assert.False(player.IsFacingRight && player.Controller!.Speed.X > 0);

        health.Damage(10, null, 0, 0);
        Assert.Equal(75, health.CurrentHealth); // the half-second spell has passed
        // The last argument is how long the character stays invulnerable after the hit. This one
        // takes 75 to 65 and opens a one-second spell, so the same blow right after it changes
        // nothing.
        health.Damage(10, null, 0, 1f);
        health.Damage(10, null, 0, 1f);
        Assert.Equal(65, health.CurrentHealth);
    }

    [Fact]
    public void AKillingBlowEndsInPlayerDeathAndRespawnAtTheLatestCheckpointWithFullHealth()
    {
        using var f = new KitFixture();
        // The lower edge is at y = -5, under the pit. The pit has no floor, so a player that walks
        // in falls out of the level and dies.
        f.Manager.levelBounds = new System.Drawing.RectangleF(-20, -5, 40, 20);
        KitFixture.Block("left ground", -5, -0.5f, 10, 1);
        KitFixture.Block("right ground", 8, -0.5f, 6, 1);
        var player = KitFixture.Player(-8, 0);
        var first = KitFixture.Zone<CheckPoint>("first", -8, 0.5f, 1, 2);
        var second = KitFixture.Zone<CheckPoint>("second", -3, 0.5f, 1, 2);
        // A higher order than the first checkpoint. The player passes both on its way, and the
        // later one must be the current one when it respawns.
        second.checkPointOrder = 1;
        var events = new List<KitEventType>();
        EventBus.AddListener<KitEvent>(e => events.Add(e.EventType));

        f.Script("1 Horizontal 1"); // walks right into the pit between x = 0 and x = 5
        f.Seconds(3f);

        Assert.Same(second, f.Manager.CurrentCheckPoint);
        // Only the first three events are compared: the key stays held, so the respawned player
        // may walk into the pit and die again within the three seconds.
        Assert.Equal(new[] { KitEventType.LevelStart, KitEventType.PlayerDeath, KitEventType.Respawn }, events.Take(3));
        _ = first;
        // The script still holds right. Taking the ability away stops the player from walking back
        // into the pit while its health and condition are checked.
        player.GetComponent<CharacterHorizontalMovement>()!.PermitAbility(false);
        f.Seconds(0.1f);
        Assert.Equal(100, player.CharacterHealth!.CurrentHealth);
        Assert.Equal(CharacterStates.CharacterConditions.Normal, player.ConditionState.CurrentState);
    }

    [Fact]
    public void AMovingPlatformCarriesItsRiderAlongItsPath()
    {
        using var f = new KitFixture();
        var deck = KitFixture.Block("deck", 0, -0.25f, 3, 0.5f, PhysicsLayers.MovingPlatforms);
        var platform = deck.GameObject.AddComponent<MovingPlatform>();
        // Path points are offsets from where the platform starts: from (0, -0.25) the end is (6,
        // 2.75). The way is about 6.7 units long, so at speed 3 it takes some 2.2 of the 3.5
        // seconds.
        platform.pathElements = new List<Vector2> { Vector2.Zero, new(6, 3) };
        platform.speed = 3f;
        platform.cycleOption = MovingPlatform.CycleOptions.OnlyOnce;
        var player = KitFixture.Player(0, 0);

        f.Seconds(3.5f);

        Assert.Equal(new Vector3(6, 2.75f, 0), deck.Transform.Position);
        Assert.InRange(player.Transform.Position.X, 5.85f, 6.05f); // the first step moves it before the rider is on board
        // The deck is half a unit thick, so its top, and the rider's feet, are 0.25 above its
        // centre: 2.75 + 0.25 = 3.
        Assert.Equal(3f, KitFixture.FeetY(player), 1);
        Assert.True(player.Controller!.State.IsGrounded);
        Assert.Same(platform, player.Controller.State.StandingOnPlatform);
    }

    [Fact]
    public void APlatformThatMayOnlyMoveWhenRiddenWaitsForItsRider()
    {
        using var f = new KitFixture();
        // The ground spans x -6 to -2 and the deck -2 to 0, both with their top at 0, so the
        // player can walk straight from one onto the other.
        KitFixture.Block("ground", -4, -0.5f, 4, 1);
        var deck = KitFixture.Block("deck", -1, -0.25f, 2, 0.5f, PhysicsLayers.MovingPlatforms);
        var platform = deck.GameObject.AddComponent<MovingPlatform>();
        platform.onlyMovesWhenRidden = true;
        var player = KitFixture.Player(-4, 0);
        f.Seconds(1f);
        // After a full second without a rider the deck must be exactly where it was put.
        Assert.Equal(-1f, deck.Transform.Position.X);
        f.Script("61 Horizontal 1\n93 Horizontal 0"); // frame numbers count from the engine start
        f.Seconds(2f);
        Assert.True(deck.Transform.Position.X > 0f, $"deck {deck.Transform.Position.X} player {player.Transform.Position.X} {KitFixture.FeetY(player)} on {player.Controller!.State.StandingOn?.Name}");
        Assert.Same(platform, player.Controller!.State.StandingOnPlatform);
    }

    [Fact]
    public void StompingAnEnemyBouncesThePlayerUnhurtAndKillsTheEnemy()
    {
        using var f = new KitFixture();
        KitFixture.Block("ground", 0, -0.5f, 40, 1);
        var enemy = KitFixture.Walker("Enemy", 0, 0, Character.CharacterTypes.AI, PhysicsLayers.Enemies);
        enemy.CharacterHealth!.initialHealth = 10;
        // As a trigger the enemy does not block the player, so the contact is decided by its two
        // touch components: one would hurt the player, the other lets itself be stomped.
        enemy.Controller!.BoxCollider!.isTrigger = true; // its touch area is its body
        enemy.GameObject.AddComponent<DamageOnTouch>();
        // Equal to the enemy's health of 10, so a single stomp kills it.
        enemy.GameObject.AddComponent<Stompable>().damagePerStomp = 10;
        var player = KitFixture.Player(0, 3);

        var bounced = false;
        for (var i = 0; i < 60; i++)
        {
            f.Engine.StepFrames(1);
            // The upward speed lasts only a few frames, so it is looked for after each one. By the
            // end the player may be falling again.
            bounced |= player.Controller!.Speed.Y > 5;
        }

        Assert.True(bounced);
        Assert.True(enemy.CharacterHealth.IsDead);
        Assert.False(enemy.GameObject.ActiveSelf);
        Assert.Equal(100, player.CharacterHealth!.CurrentHealth);
    }

    [Fact]
    public void AWalkerTurnsBackAtAWallAndBeforeAHole()
    {
        using var f = new KitFixture();
        KitFixture.Block("ledge", 0, -0.5f, 8, 1);  // ends at x = 4
        KitFixture.Block("wall", -3.5f, 1, 1, 2);   // inner face at x = -3
        var walker = KitFixture.Walker("Walker", 0, 0, Character.CharacterTypes.AI, PhysicsLayers.Enemies);
        walker.GameObject.AddComponent<AIWalk>();
        var xs = new List<float>();
        for (var i = 0; i < 600; i++)
        {
            f.Engine.StepFrames(1);
            xs.Add(walker.Transform.Position.X);
        }
        // The centre gets past x = 3, so the walker does use the ledge, but not past its end at 4.
        // On the other side its own half width keeps the centre right of the wall's face at -3.
        Assert.InRange(xs.Max(), 3f, 4f);
        Assert.InRange(xs.Min(), -3f, -2f);
        Assert.True(walker.Controller!.State.IsGrounded);
    }

    [Fact]
    public void ATeleporterSendsThePlayerToItsDestinationOnceAndADisabledOneDoesNothing()
    {
        using var f = new KitFixture();
        KitFixture.Block("ground", 0, -0.5f, 10, 1);
        KitFixture.Block("far ground", 40, -0.5f, 10, 1);
        var entry = KitFixture.Zone<Teleporter>("entry", 2, 0.5f, 1, 1);
        var exit = KitFixture.Zone<Teleporter>("exit", 40, 0.5f, 1, 1);
        // Each pad leads to the other, so arriving on the exit could send the player straight
        // back. The position check after two seconds proves that it stays.
        entry.destination = exit;
        exit.destination = entry;
        var player = KitFixture.Player(0, 0);

        f.Script("1 Horizontal 1\n30 Horizontal 0");
        f.Seconds(2f);
        Assert.InRange(player.Transform.Position.X, 39.5f, 43f);

        exit.BoxCollider!.Enabled = false;
        f.Script("1 Horizontal -1"); // back over the (now switched off) exit pad
        f.Seconds(0.5f);
        // The far ground begins at x = 35. A working exit pad would have put the player back near
        // x = 2.
        Assert.InRange(player.Transform.Position.X, 35f, 40f);
    }

    [Fact]
    public void CoinsAddTheirPointsToTheGameManagerOnce()
    {
        using var f = new KitFixture();
        var game = new Borvi.Engine.Core.GameObject("GameManager").AddComponent<GameManager>();
        KitFixture.Block("ground", 0, -0.5f, 20, 1);
        KitFixture.Player(0, 0);
        KitFixture.Zone<Coin>("coin", 2, 0.5f, 0.5f, 0.5f).pointsToAdd = 25;
        // Keeps its default worth. The total of 35 after a coin of 25 shows that this is 10, and
        // that neither coin is counted twice while the player passes through it.
        KitFixture.Zone<Coin>("coin", 3, 0.5f, 0.5f, 0.5f);
        f.Script("1 Horizontal 1\n60 Horizontal 0");
        f.Seconds(2f);
        Assert.Equal(35, game.Points);
    }

    [Fact]
    public void APlayerJumpsUpThroughAOneWayPlatformLandsOnItAndDropsThroughWithDownAndJump()
    {
        using var f = new KitFixture();
        KitFixture.Block("ground", 0, -0.5f, 20, 1);
        // The shelf is 0.3 thick around y = 1.85, so its underside is at 1.7 and its top at 2,
        // where the feet must rest after the jump.
        var shelf = KitFixture.Block("shelf", 0, 1.85f, 4, 0.3f, PhysicsLayers.OneWayPlatforms);
        shelf.oneWay = true;
        var player = KitFixture.Player(0, 0);

        f.Script("10 Jump tap\n100 Vertical -1\n101 Jump tap\n110 Vertical 0");
        // Stops before frame 100, when down is pressed, so the landing is checked first. The 60
        // frames after it cover the drop back to the ground.
        f.Engine.StepFrames(95);
        Assert.Equal(2f, KitFixture.FeetY(player), 2);
        Assert.True(player.Controller!.IsOnOneWayPlatform);

        f.Engine.StepFrames(60);
        Assert.Equal(0f, KitFixture.FeetY(player), 2);
    }
}
