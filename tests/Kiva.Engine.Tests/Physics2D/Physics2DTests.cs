/*
 * Checks 2D bodies, colliders, triggers and joints by stepping small scenes and comparing
 * positions and events with hand-worked values. Each test creates its own engine first, then
 * changes any static gravity or unit setting, builds its objects and steps in frames of 1/30 s.
 * Box makes the usual object, and Counter turns the callbacks into strings that can be compared as
 * a list.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Physics2D;

public class Physics2DTests
{
    /// <summary>
    /// One list takes every kind of event, with + for an enter and - for an exit, so a comparison
    /// checks order, number and names together.
    /// </summary>
    private sealed class Counter : Behaviour, ITriggerHandler2D, ICollisionHandler2D, IJointBreakHandler2D
    {
        public List<string> Events { get; } = new();

        public void OnTriggerEnter2D(Collider2D other) => Events.Add($"trigger+{other.Name}");
        public void OnTriggerExit2D(Collider2D other) => Events.Add($"trigger-{other.Name}");
        public void OnCollisionEnter2D(Collision2D collision) => Events.Add($"hit+{collision.OtherCollider.Name}");
        public void OnCollisionExit2D(Collision2D collision) => Events.Add($"hit-{collision.OtherCollider.Name}");
        public void OnJointBreak2D(Joint2D joint) => Events.Add("broke");
    }

    /// <summary>
    /// A null body adds no Rigidbody2D, which leaves a fixed collider such as a floor. The position
    /// is the centre of the box.
    /// </summary>
    private static GameObject Box(string name, Vector2 at, Vector2 size, RigidbodyType2D? body)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        if (body is { } type) go.AddComponent<Rigidbody2D>().BodyType = type;
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    [Fact]
    public void ABodyFallsUnderGravityOntoAStaticFloorAndReportsOneContact()
    {
        using var t = new TestEngine();
        Box("floor", Vector2.Zero, new Vector2(10, 1), null);
        var crate = Box("crate", new Vector2(0, 5), Vector2.One, RigidbodyType2D.Dynamic);
        var counter = crate.AddComponent<Counter>();

        t.Step(15);
        // Fifteen frames are 0.5 s, so the formula gives 5 - 1.226 ≈ 3.774, and the range below
        // allows about 0.082 less.
        var freeFall = 5f - 0.5f * 9.81f * 0.5f * 0.5f;
        // Stepped at 60 Hz the body falls a little further than the formula, by less than one step's speed.
        Assert.InRange(crate.Transform.Position.Y, freeFall - 9.81f * 0.5f / 60f, freeFall);
        Assert.Empty(counter.Events);

        t.Step(75);
        // The floor's top is at 0.5 and the crate is half a unit from centre to base, so it rests
        // at y = 1.
        Assert.Equal(1f, crate.Transform.Position.Y, 1);
        Assert.Equal(0f, crate.Transform.Position.X, 2);
        Assert.True(crate.GetComponent<Rigidbody2D>()!.LinearVelocity.Length() < 0.05f);
        Assert.Equal(["hit+floor"], counter.Events);
    }

    [Fact]
    public void ATriggerReportsItsEnterOnceAndItsExitOnceByName()
    {
        using var t = new TestEngine();
        var zone = Box("zone", new Vector2(0, 2), new Vector2(4, 1), null);
        zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var watcher = zone.AddComponent<Counter>();
        var ball = new GameObject("LeftTrigger");
        ball.Transform.Position = new Vector3(0, 5, 0);
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var entered = new List<string>();
        zone.GetComponent<BoxCollider2D>()!.TriggerEntered += c => entered.Add(c.Name);

        // The zone spans y = 1.5 to 2.5. With a radius of 0.25 the ball enters with its centre at
        // 2.75 and leaves at 1.25, both within the first second of the two.
        t.Step(60);

        Assert.Equal(["trigger+LeftTrigger", "trigger-LeftTrigger"], watcher.Events);
        Assert.Equal(["LeftTrigger"], entered);
        Assert.True(ball.Transform.Position.Y < 0f);
    }

    [Theory]
    [InlineData(300f, false)]
    [InlineData(1000f, true)]
    public void AFixedJointBreaksOnlyAboveItsBreakForce(float pull, bool breaks)
    {
        using var t = new TestEngine();
        var rod = Box("rod", new Vector2(0, 3), new Vector2(4, 0.2f), RigidbodyType2D.Dynamic);
        // No connected body is set, yet the unbroken rod must stay at y = 3, so the joint has to
        // hold it to the world.
        var joint = rod.AddComponent<FixedJoint2D>();
        joint.BreakForce = 400f;
        var counter = rod.AddComponent<Counter>();
        var body = rod.GetComponent<Rigidbody2D>()!;

        for (var i = 0; i < 10; i++)
        {
            // The pull is renewed before each frame to keep the joint loaded. At 300 there is room
            // below the limit of 400 for the rod's own weight.
            body.AddForce(new Vector2(0, -pull));
            t.Step();
        }

        Assert.Equal(breaks, counter.Events.Contains("broke"));
        // Breaking must also destroy the joint component, not only send the event.
        Assert.Equal(breaks, !joint.Alive());
        if (breaks) Assert.True(rod.Transform.Position.Y < 2.5f);
        else Assert.Equal(3f, rod.Transform.Position.Y, 1);
    }

    [Fact]
    public void ARelativeForceTurnsWithTheBody()
    {
        using var t = new TestEngine();
        Kiva.Engine.Physics2D.Gravity = Vector2.Zero;
        var tag = new GameObject("tag");
        tag.Transform.Rotation = MathX.Euler(0, 0, 90);
        var rb = tag.AddComponent<Rigidbody2D>();
        tag.AddComponent<BoxCollider2D>();
        rb.Mass = 10;
        // Turned by 90°, the local (0, -600) points along world (600, 0). With a mass of 10 that
        // is 60 units/s², so even 1/60 s of it gives a speed of 1, above the 0.5 asked for.
        rb.AddRelativeForce(new Vector2(0, -600));
        t.Step();
        Assert.True(rb.LinearVelocity.X > 0.5f);
        Assert.Equal(0f, rb.LinearVelocity.Y, 3);
        Assert.Equal(90f, rb.Rotation, 2);
    }

    [Fact]
    public void PixelUnitsFallAtTheGravityGivenInPixels()
    {
        using var t = new TestEngine();
        Kiva.Engine.Physics2D.UnitsPerMeter = 100f;
        Kiva.Engine.Physics2D.Gravity = new Vector2(0, -981f);
        var tag = Box("tag", new Vector2(375, 1000), new Vector2(180, 60), RigidbodyType2D.Dynamic);
        t.Step(15);
        // 1000 - 122.625 = 877.375: the metre case scaled by 100, so the allowance below scales as
        // well, to about 8.2 pixels.
        var formula = 1000f - 0.5f * 981f * 0.25f;
        Assert.InRange(tag.Transform.Position.Y, formula - 981f * 0.5f / 60f, formula);
    }

    [Fact]
    public void ADisabledColliderLetsBodiesPassAndAKinematicBodyHoldsStill()
    {
        using var t = new TestEngine();
        var floor = Box("floor", Vector2.Zero, new Vector2(10, 1), null);
        floor.GetComponent<BoxCollider2D>()!.Enabled = false;
        var crate = Box("crate", new Vector2(0, 2), Vector2.One, RigidbodyType2D.Dynamic);
        var held = Box("held", new Vector2(3, 2), Vector2.One, RigidbodyType2D.Kinematic);
        t.Step(30);
        // With the floor enabled the crate would have stopped at y = 1.
        Assert.True(crate.Transform.Position.Y < 0f);
        Assert.Equal(2f, held.Transform.Position.Y);
    }

    [Fact]
    public void AClonedObjectGetsABodyOfItsOwn()
    {
        using var t = new TestEngine();
        Kiva.Engine.Physics2D.Gravity = Vector2.Zero;
        var original = Box("tag", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        var copy = EngineObject.Instantiate(original);
        // The copy starts on top of the original. Moving it before the first step keeps the two
        // from colliding, which would spoil the exact zero expected of the original.
        copy.Transform.Position = new Vector3(5, 0, 0);
        copy.GetComponent<Rigidbody2D>()!.LinearVelocity = new Vector2(0, 3);
        t.Step(30);
        Assert.Equal(Vector3.Zero, original.Transform.Position);
        Assert.Equal(5f, copy.Transform.Position.X, 3);
        Assert.Equal(3f, copy.Transform.Position.Y, 1);
    }
}
