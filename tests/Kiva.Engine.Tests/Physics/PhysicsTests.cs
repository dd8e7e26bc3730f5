/*
 * Checks the 3D physics world by building small scenes of balls and blocks, stepping a test engine
 * and reading back positions, velocities and contacts. Ball and Block attach a ContactLog to what
 * they make, and many tests are judged by what those logs hold. One step is a frame of 1/30 s, so
 * 30 steps simulate a second. Gravity and the ignore rules are static settings, which a test sets
 * before it steps.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Physics;

public class PhysicsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share this engine.
    /// </summary>
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    private static GameObject Ball(Vector3 at, float radius = 0.1f, string tag = "Gumlo")
    {
        var ball = new GameObject("Ball") { Tag = tag };
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().Radius = radius;
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<ContactLog>();
        return ball;
    }

    /// <summary>
    /// It gets no Rigidbody, so it stays where it is put. The position is the centre: a height of 1
    /// at y = -0.5 puts the top face at y = 0.
    /// </summary>
    private static GameObject Block(Vector3 at, Vector3 size, string tag = "Floor")
    {
        var box = new GameObject("Block") { Tag = tag };
        box.Transform.Position = at;
        box.AddComponent<BoxCollider>().Size = size;
        box.AddComponent<ContactLog>();
        return box;
    }

    [Fact]
    public void ASphereDroppedOntoABoxHitsItWhenFreeFallSaysAndReportsOneContact()
    {
        // The full name is needed because plain Physics would resolve to this test namespace.
        Kiva.Engine.Physics.Gravity = new Vector3(0, -9.81f, 0);
        const float drop = 2f;
        var ball = Ball(new Vector3(0, drop + 0.1f, 0));
        var floor = Block(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        t.Step(60);

        var hit = Assert.Single(ball.GetComponent<ContactLog>()!.Contacts);
        Assert.Equal("Floor", hit.Collider.Tag);
        // From h = ½gt², a drop of 2 takes √(4 / 9.81) ≈ 0.639 s. The extra 0.1 in the start
        // height is the radius, so the ball's lowest point falls exactly 2.
        var expected = MathF.Sqrt(2 * drop / 9.81f);
        // The contact may be reported up to 1/120 s late but not early; 1e-4 absorbs float
        // rounding.
        Assert.InRange(hit.Time, expected, expected + 1f / 120f + 1e-4f);
        Assert.Equal("Gumlo", Assert.Single(floor.GetComponent<ContactLog>()!.Contacts).Collider.Tag);
        // It comes to rest on the box rather than sinking into it.
        Assert.Equal(0.1f, ball.Transform.Position.Y, 2);
    }

    [Fact]
    public void LayersThatDoNotCollideKeepTwoCollidersApartWhileTwoOthersMeet()
    {
        const int projectiles = 10, zones = 11;
        // Only this pair of layers is turned off. The second ball is on the projectiles layer too,
        // but its block is not on zones, so it must still land.
        Kiva.Engine.Physics.IgnoreLayerCollision(projectiles, zones);
        var passing = Ball(new Vector3(0, 1, 0));
        passing.Layer = projectiles;
        var zone = Block(Vector3.Zero, new Vector3(2, 0.2f, 2));
        zone.Layer = zones;
        var landing = Ball(new Vector3(5, 1, 0));
        landing.Layer = projectiles;
        var stage = Block(new Vector3(5, 0, 0), new Vector3(2, 0.2f, 2));
        t.Step(30);

        Assert.Empty(passing.GetComponent<ContactLog>()!.Contacts);
        Assert.Empty(zone.GetComponent<ContactLog>()!.Contacts);
        // One second of free fall from y = 1 ends near -3.9, so the ball did go through the block.
        Assert.True(passing.Transform.Position.Y < -1);
        Assert.Single(landing.GetComponent<ContactLog>()!.Contacts);
        Assert.Single(stage.GetComponent<ContactLog>()!.Contacts);
        Assert.True(Kiva.Engine.Physics.GetIgnoreLayerCollision(zones, projectiles));
        Assert.False(Kiva.Engine.Physics.GetIgnoreLayerCollision(projectiles, Layers.Default));
    }

    [Fact]
    public void AViewsColliderOnTheUiLayerIsNeverWorldGeometry()
    {
        var ball = Ball(new Vector3(0, 1, 0));
        // The view is 1334 high and centred on the origin, so the ball starts inside it and would
        // touch at once if the layer counted.
        var view = Block(Vector3.Zero, new Vector3(750, 1334, 0.1f));
        view.Layer = Layers.UI;
        t.Step(30);

        Assert.Empty(ball.GetComponent<ContactLog>()!.Contacts);
        Assert.True(ball.Transform.Position.Y < -1);
        // It still answers a ray.
        Assert.True(Kiva.Engine.Physics.Raycast(new Ray(new Vector3(0, 0, -5), MathX.Forward), out var hit));
        Assert.Same(view, hit.Collider.GameObject);
    }

    [Fact]
    public void ManyCollidersFarApartCostNoPairTestsAndOnlyNeighboursMeet()
    {
        var balls = new List<GameObject>();
        for (var i = 0; i < 200; i++)
        {
            // Neighbours stand 3 apart, wider than a ball or a block. Each ball has 0.3 to fall to
            // its own block, about 0.25 s of the 0.5 s simulated.
            balls.Add(Ball(new Vector3(i * 3, 0.5f, 0)));
            Block(new Vector3(i * 3, 0, 0), new Vector3(1, 0.2f, 1));
        }
        t.Step(15);

        Assert.All(balls, b => Assert.Equal("Floor", Assert.Single(b.GetComponent<ContactLog>()!.Contacts).Collider.Tag));
        // One test for each ball and its own block; trying every pair of the 400 colliders would
        // cost 79,800.
        Assert.Equal(200, t.Engine.GetSystem<PhysicsWorld>().LastPairTests);
    }

    [Fact]
    public void AnIgnoredPairNeverReportsAContactAndPassesThrough()
    {
        var ball = Ball(new Vector3(0, 1, 0));
        var floor = Block(Vector3.Zero, new Vector3(2, 0.2f, 2));
        // The rule is tied to these two colliders, not to their layers. The last assert asks with
        // the arguments swapped, so the answer must not depend on their order.
        Kiva.Engine.Physics.IgnoreCollision(ball.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        t.Step(30);
        Assert.Empty(ball.GetComponent<ContactLog>()!.Contacts);
        Assert.Empty(floor.GetComponent<ContactLog>()!.Contacts);
        Assert.True(ball.Transform.Position.Y < -1);
        Assert.True(Kiva.Engine.Physics.GetIgnoreCollision(floor.GetComponent<Collider>()!, ball.GetComponent<Collider>()!));
    }

    [Fact]
    public void AThrownBodyFollowsTheConstantGravityArcExactly()
    {
        Kiva.Engine.Physics.Gravity = new Vector3(0, -5.5f, 0);
        var ball = Ball(Vector3.Zero);
        var body = ball.GetComponent<Rigidbody>()!;
        body.AddForce(new Vector3(4, 3, 0), ForceMode.Impulse);
        t.Step(15);
        var time = 15 / 30f;
        // At 0.5 s this is (2, 0.8125, 0). The 1e-4 limit needs the exact ½gt² term: updating
        // velocity and then position 120 times a second would end about 0.011 too low.
        var expected = new Vector3(4, 3, 0) * time + 0.5f * new Vector3(0, -5.5f, 0) * time * time;
        Assert.True(Vector3.Distance(expected, ball.Transform.Position) < 1e-4f, $"{ball.Transform.Position} vs {expected}");
        Assert.Equal(3 - 5.5f * time, body.Velocity.Y, 4);
    }

    [Fact]
    public void AFastSmallBodyDoesNotPassThroughAThinCollider()
    {
        Kiva.Engine.Physics.Gravity = Vector3.Zero;
        var ball = Ball(new Vector3(-3, 0, 0), radius: 0.05f);
        // The ball covers 16 / 30 ≈ 0.53 units a frame, ten times the wall's thickness, so an
        // overlap test at frame ends alone could miss it.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(16, 0, 0);
        var wall = Block(Vector3.Zero, new Vector3(0.05f, 2, 2), tag: "Head");
        t.Step(15);
        Assert.Equal("Head", Assert.Single(ball.GetComponent<ContactLog>()!.Contacts).Collider.Tag);
        Assert.True(ball.Transform.Position.X < 0);
        Assert.Single(wall.GetComponent<ContactLog>()!.Contacts);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void TwoMovingBodiesMeetWhateverTheirShapes(string shape)
    {
        Kiva.Engine.Physics.Gravity = Vector3.Zero;
        var a = Ball(new Vector3(-1, 0, 0));
        a.GetComponent<Rigidbody>()!.Velocity = new Vector3(2, 0, 0);
        var b = new GameObject("Other") { Tag = "UpperBody" };
        b.Transform.Position = new Vector3(1, 0, 0);
        // The three arms share no type of their own, so one is cast to Collider to give the switch
        // a type; the result is discarded.
        _ = shape switch
        {
            "capsule" => (Collider)b.AddComponent<CapsuleCollider>(),
            "box" => b.AddComponent<BoxCollider>(),
            _ => b.AddComponent<SphereCollider>(),
        };
        b.AddComponent<Rigidbody>().Velocity = new Vector3(-2, 0, 0);
        t.Step(30);
        Assert.Equal("UpperBody", Assert.Single(a.GetComponent<ContactLog>()!.Contacts).Collider.Tag);
        // They close a gap of 2 at 4 units a second, so bodies that never met would have swapped
        // sides after one second.
        Assert.True(a.Transform.Position.X < b.Transform.Position.X);
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformAndStartsFromRestWhenReleased()
    {
        var ball = Ball(Vector3.Zero);
        var body = ball.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        // A velocity set while kinematic must neither move the body now nor survive the release.
        body.Velocity = new Vector3(5, 0, 0);
        t.Step(10);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
        body.IsKinematic = false;
        Assert.Equal(Vector3.Zero, body.Velocity);
        t.Step();
        Assert.True(ball.Transform.Position.Y < 0);
        Assert.Equal(0f, ball.Transform.Position.X);
    }

    [Fact]
    public void ARunIsTheSameEveryTimeFromTheSameStart()
    {
        // Each run owns a fresh engine, disposed only after the returned position has been read.
        // Being static, the function cannot capture t by mistake.
        static Vector3 Run()
        {
            using var engine = new TestEngine();
            var ball = Ball(new Vector3(0, 2, 0));
            ball.GetComponent<SphereCollider>()!.Bounciness = 0.6f;
            ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(1.3f, 0, 0.4f);
            Block(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            Block(new Vector3(2, 0.5f, 0), new Vector3(0.5f, 1, 3), "Wall").Transform.Rotation = MathX.Euler(0, 30, 0);
            engine.Step(120);
            return ball.Transform.Position;
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void GravityCanBeChangedAndPutBack()
    {
        var before = Kiva.Engine.Physics.Gravity;
        Kiva.Engine.Physics.Gravity = new Vector3(0, -5.5f, 0);
        Assert.Equal(5.5f, Kiva.Engine.Physics.Gravity.Length());
        Kiva.Engine.Physics.Gravity = before;
        // This also needs gravity to start at its default, whatever another test set it to.
        Assert.Equal(new Vector3(0, -9.81f, 0), Kiva.Engine.Physics.Gravity);
    }

    /// <summary>Records the contacts its object begins.</summary>
    public sealed class ContactLog : Component
    {
        public List<Collision> Contacts { get; } = new();

        protected override void OnCollisionEnter(Collision collision) => Contacts.Add(collision);
    }
}
