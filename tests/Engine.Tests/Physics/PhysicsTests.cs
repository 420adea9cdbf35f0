/*
 * Checks 2D physics: trigger and collision callbacks, ray and box casts, one-way platforms,
 * falling bodies and torque. Box and Kinematic build the objects, and ContactLog writes down the
 * callbacks an object receives in the order they come. Some tests step the PhysicsWorld directly
 * with 0.02 s, so they can count single steps; others run the whole engine for a few seconds and
 * check where a body comes to rest. Expected numbers follow from the sizes and positions passed to
 * Box. The engine is shared within a test and disposed after it.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;

namespace Borvi.Engine.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { Seed = 1 });

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// There is no entry for a collision that merely continues, so a body resting on the ground
    /// leaves a single "hit". Normals are rounded to whole numbers, which keeps the expected
    /// strings short.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public readonly List<string> Calls = new();
        public override void OnTriggerEnter(Collider other) => Calls.Add($"enter {other.Name}");
        public override void OnTriggerStay(Collider other) => Calls.Add($"stay {other.Name}");
        public override void OnTriggerExit(Collider other) => Calls.Add($"exit {other.Name}");
        public override void OnCollisionEnter(Collision c) => Calls.Add($"hit {c.GameObject.Name} {c.Normal.X:0} {c.Normal.Y:0}");
        public override void OnCollisionExit(Collision c) => Calls.Add($"unhit {c.GameObject.Name}");
    }

    /// <summary>
    /// Here w and h are full sizes, not half sizes. For a circle w is the diameter and h is
    /// ignored, so the default circle has a radius of 0.5.
    /// </summary>
    private static T Box<T>(string name, float x, float y, float w = 1, float h = 1, int layer = PhysicsLayers.Default) where T : Collider, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, y, 0);
        var c = go.AddComponent<T>();
        if (c is BoxCollider2D box) box.size = new Vector2(w, h);
        if (c is CircleCollider2D circle) circle.radius = w / 2;
        return c;
    }

    /// <summary>
    /// The body type is set at once, before any step, so gravity does not move the object and it
    /// goes only where its velocity takes it.
    /// </summary>
    private static Rigidbody2D Kinematic(GameObject go)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        return rb;
    }

    [Fact]
    public void TriggerCallsGoEnterThenStayEachStepThenExitOnce()
    {
        var zone = Box<BoxCollider2D>("zone", 0, 0, 2, 2);
        zone.isTrigger = true;
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var mover = Box<BoxCollider2D>("mover", -5, 0);
        Kinematic(mover.GameObject).velocity = new Vector2(50, 0); // one unit per 50 Hz step
        var moverLog = mover.GameObject.AddComponent<ContactLog>();

        var world = PhysicsWorld.For(_engine);
        for (var i = 0; i < 10; i++) world.Step(0.02f);

        // Overlaps the 2-unit zone (with a 1-unit box) at x = -1, 0, 1 after steps 4, 5, 6; gone at x = 2.
        Assert.Equal(new[] { "enter mover", "stay mover", "stay mover", "exit mover" }, zoneLog.Calls);
        Assert.Equal(new[] { "enter zone", "stay zone", "stay zone", "exit zone" }, moverLog.Calls);
    }

    [Fact]
    public void DisablingATriggerRaisesExitForTheBodyInside()
    {
        var zone = Box<BoxCollider2D>("zone", 0, 0, 4, 4);
        zone.isTrigger = true;
        var body = Box<CircleCollider2D>("ball", 0, 0);
        Kinematic(body.GameObject);
        var log = body.GameObject.AddComponent<ContactLog>();
        var world = PhysicsWorld.For(_engine);
        world.Step(0.02f);
        // Nothing moves here, so the exit can come only from the collider being switched off. The
        // second step afterwards shows that it is not repeated.
        zone.Enabled = false;
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(new[] { "enter zone", "exit zone" }, log.Calls);
    }

    [Fact]
    public void TwoCollidersWithoutABodyRaiseNothingAndNoCollisionLayerMeetsNothing()
    {
        var a = Box<BoxCollider2D>("a", 0, 0);
        a.isTrigger = true;
        var log = a.GameObject.AddComponent<ContactLog>();
        Box<BoxCollider2D>("still", 0, 0);
        // The ghost has a body, which would be enough to raise the trigger; its layer alone keeps
        // it out. The "still" box covers the other half: an overlap where neither side has a body.
        var ghost = Box<BoxCollider2D>("ghost", 0, 0, layer: PhysicsLayers.NoCollision);
        Kinematic(ghost.GameObject);
        PhysicsWorld.For(_engine).Step(0.02f);
        Assert.Empty(log.Calls);
    }

    /// <summary>
    /// Along the x axis near covers -1.5 to -0.5, mid 2 to 4 and far 7.5 to 8.5. From -10 the hits
    /// are therefore at 8.5, 12 and 17.5, and a length of 10 ends at x = 0, before mid. From 2.2
    /// the ray begins inside mid, which counts as a hit at 0, and reaches far after 5.3.
    /// </summary>
    public static TheoryData<string, float, float, float, string> RayCases => new()
    {
        // origin x, direction x, distance, expected hits (name@distance), nearest first
        { "right through all", -10, 1, 30, "near@8.5 mid@12 far@17.5" },
        { "short ray stops early", -10, 1, 10, "near@8.5" },
        { "left from the middle", 5, -1, 30, "mid@1 near@5.5" },
        { "starting inside reports zero", 2.2f, 1, 30, "mid@0 far@5.3" },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void RaycastReportsHitsNearestFirst(string because, float originX, float dirX, float distance, string expected)
    {
        _ = because;
        Box<BoxCollider2D>("far", 8, 0);
        Box<CircleCollider2D>("mid", 3, 0, 2);
        Box<BoxCollider2D>("near", -1, 0);
        Box<BoxCollider2D>("masked", 0, 0, layer: PhysicsLayers.Enemies);
        // The complement lets every layer through but Enemies, so the "masked" box at x = 0, in
        // the path of several rays, must not appear.
        var mask = ~LayerMask.Of(PhysicsLayers.Enemies).Value;
        var hits = Physics2D.RaycastAll(new Vector2(originX, 0), new Vector2(dirX, 0), distance, mask);
        Assert.Equal(expected, string.Join(" ", hits.Select(h => $"{h.Collider.Name}@{h.Distance:0.#}")));
        Assert.Equal(hits[0], Physics2D.Raycast(new Vector2(originX, 0), new Vector2(dirX, 0), distance, mask));
    }

    [Fact]
    public void BoxCastHitsTheNearestEdgeAndOneWayPlatformsOnlyFromAbove()
    {
        var floor = Box<BoxCollider2D>("floor", 0, -5, 10, 1, PhysicsLayers.Platforms);
        var shelf = Box<BoxCollider2D>("shelf", 0, 0, 4, 0.2f, PhysicsLayers.OneWayPlatforms);
        shelf.oneWay = true;
        var mask = LayerMask.Of(PhysicsLayers.Platforms, PhysicsLayers.OneWayPlatforms);

        var down = Physics2D.BoxCast(new Vector2(0, 3), Vector2.One, -Vector2.UnitY, 20, mask);
        Assert.Equal(shelf, down!.Value.Collider);
        // The cast box's lower edge starts at 3 - 0.5 = 2.5 and the shelf's top is at 0.1, so it
        // travels 2.4.
        Assert.Equal(2.4f, down.Value.Distance, 3);
        Assert.Equal(Vector2.UnitY, down.Value.Normal);

        // Going up, the shelf is the only collider ahead, and it does not count from below. The
        // floor lies behind the start.
        var up = Physics2D.BoxCastAll(new Vector2(0, -3), Vector2.One, Vector2.UnitY, 20, mask);
        Assert.Empty(up);
        Assert.Equal(floor, Physics2D.Raycast(new Vector2(0, -1), -Vector2.UnitY, 20, mask)!.Value.Collider);
    }

    [Fact]
    public void ADynamicBodyFallsOntoTheGroundStopsAndReportsTheCollision()
    {
        var ground = Box<BoxCollider2D>("ground", 0, 0, 20, 1);
        var groundLog = ground.GameObject.AddComponent<ContactLog>();
        var crate = Box<BoxCollider2D>("crate", 0, 5);
        crate.GameObject.AddComponent<Rigidbody2D>();
        _engine.StepSeconds(3);

        // Ground top at 0.5 plus half the crate's height puts its centre at 1. In the ground's own
        // log the normal points down, away from the crate.
        Assert.Equal(1f, crate.Transform.Position.Y, 2);
        Assert.Equal(0f, crate.GameObject.GetComponent<Rigidbody2D>()!.velocity.Y, 3);
        Assert.Equal(new[] { "hit crate 0 -1" }, groundLog.Calls);
    }

    [Fact]
    public void ADynamicBodyLandsOnAOneWayPlatformButPassesUpThroughIt()
    {
        var shelf = Box<BoxCollider2D>("shelf", 0, 0, 6, 0.5f);
        shelf.oneWay = true;
        var ball = Box<CircleCollider2D>("ball", 0, -2);
        var rb = ball.GameObject.AddComponent<Rigidbody2D>();
        rb.velocity = new Vector2(0, 12);
        _engine.StepSeconds(4);
        // Starting below the shelf at 12 units a second, the ball must cross it before it can
        // land. It rests at the shelf's top, 0.25, plus its radius, 0.5.
        Assert.Equal(0.75f, ball.Transform.Position.Y, 2);
    }

    [Fact]
    public void TorqueSpinsABodyUpToItsLimit()
    {
        var wheel = Box<CircleCollider2D>("wheel", 0, 0);
        var rb = wheel.GameObject.AddComponent<Rigidbody2D>();
        // Without gravity or drag, nothing but the limit holds the spin back, so the speed can be
        // compared exactly with 90. The 100 steps last 2 s, during which the wheel must turn past
        // 90 degrees.
        rb.gravityScale = 0;
        rb.maxAngularVelocity = 90;
        rb.angularDrag = 0;
        for (var i = 0; i < 100; i++)
        {
            rb.AddTorque(100);
            PhysicsWorld.For(_engine).Step(0.02f);
        }
        Assert.Equal(90f, rb.angularVelocity);
        Assert.True(wheel.Transform.Rotation > 90f);
    }
}
