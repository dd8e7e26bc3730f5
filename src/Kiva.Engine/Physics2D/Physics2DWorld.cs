/*
 * Keeps one engine's bodies, colliders and joints matched with an Aether world. Components
 * register through the Add and Remove overloads, which also refresh whatever hangs on them. Step
 * then runs once per fixed step: it pushes transforms in, advances the solver, writes poses back
 * and only then calls handlers. Fixture callbacks wired by Watch just append to contactEvents, so
 * user code runs after the solver has finished.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kiva.Engine;

/// <summary>
/// The 2D physics of one engine, stepped once per fixed step. Bodies follow their transforms when code
/// moves them and write their simulated pose back after each step; contact, trigger and joint-break
/// callbacks are delivered after the step, never from inside the solver.
/// </summary>
public sealed class Physics2DWorld : EngineSystem
{
    private readonly HashSet<Rigidbody2D> bodies = new();
    private readonly HashSet<Collider2D> colliders = new();
    private readonly HashSet<Joint2D> joints = new();
    /// <summary>
    /// Number of open fixture contacts for each ordered (self, other) pair. Both orders have their
    /// own key, because each watched fixture reports for its own collider; a missing key counts as
    /// zero.
    /// </summary>
    private readonly Dictionary<(Collider2D, Collider2D), int> touching = new();
    private readonly List<(Collider2D Self, Collider2D Other, bool Began)> contactEvents = new();
    /// <summary>
    /// Pairs whose count Remove(Collider2D) has already dropped, but whose exit is still queued. It
    /// lets DeliverContacts pass that one exit although the count reads zero.
    /// </summary>
    private readonly HashSet<(Collider2D, Collider2D)> exitsOnRemoval = new();
    private readonly List<Joint2D> broken = new();
    private Vector2 gravity = new(0f, -9.81f);
    private float unitsPerMeter = 1f;

    internal World World { get; } = new();

    /// <summary>A static body at the origin that joints without a connected body hold on to.</summary>
    internal Body Ground { get; private set; } = null!;

    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            World.Gravity = ToMeters(value);
        }
    }

    public float UnitsPerMeter
    {
        get => unitsPerMeter;
        set
        {
            // Zero or a negative value throws before anything changes. Gravity is converted after
            // the new scale is stored, because ToMeters reads it: at 100 units per metre, 981
            // units per second² reach the solver as 9.81.
            if (value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), "units per metre must be positive");
            unitsPerMeter = value;
            World.Gravity = ToMeters(gravity);
            Rebuild();
        }
    }

    protected internal override void Attach()
    {
        Ground = World.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        World.Gravity = ToMeters(gravity);
        Engine.Loop.Add(FramePhase.Physics, "physics2d", Step);
    }

    protected internal override void Detach() => Engine.Loop.Remove(FramePhase.Physics, "physics2d");

    internal AVector2 ToMeters(Vector2 v) => new(v.X / unitsPerMeter, v.Y / unitsPerMeter);

    internal Vector2 ToUnits(AVector2 v) => new(v.X * unitsPerMeter, v.Y * unitsPerMeter);

    internal float ToMeters(float length) => length / unitsPerMeter;

    internal float ToUnits(float length) => length * unitsPerMeter;

    internal void Add(Rigidbody2D rb)
    {
        bodies.Add(rb);
        rb.CreateBody(this);
        // Colliders and joints may have registered before this body, so those that resolve to it
        // are hooked up again now that it exists.
        foreach (var c in colliders.Where(c => c.FindRigidbody() == rb).ToArray()) c.Attach(this);
        foreach (var j in joints.Where(j => j.Involves(rb)).ToArray()) j.Rebuild(this);
    }

    internal void Remove(Rigidbody2D rb)
    {
        if (!bodies.Remove(rb)) return;
        // Collected before DestroyBody, while the colliders still name this body. Joints are
        // released while the body exists, and the colliders attach anew once it is gone.
        var attached = colliders.Where(c => c.AttachedRigidbody == rb).ToArray();
        foreach (var j in joints.Where(j => j.Involves(rb)).ToArray()) j.Release(this);
        rb.DestroyBody(this);
        foreach (var c in attached) c.Attach(this);
    }

    internal void Add(Collider2D c)
    {
        colliders.Add(c);
        c.Attach(this);
    }

    internal void Remove(Collider2D c)
    {
        if (!colliders.Remove(c)) return;
        c.Detach(this);
        // The removed collider gets no exit itself, but each partner does. With (A, c) at 2, the
        // key is dropped, one exit is queued and the pair is noted in exitsOnRemoval; further
        // queued ends for it are then ignored.
        foreach (var key in touching.Keys.Where(k => k.Item1 == c || k.Item2 == c).ToArray())
        {
            touching.Remove(key);
            if (key.Item1 == c) continue;
            exitsOnRemoval.Add(key);
            contactEvents.Add((key.Item1, c, false));
        }
    }

    internal void Add(Joint2D j)
    {
        joints.Add(j);
        j.Rebuild(this);
    }

    internal void Remove(Joint2D j)
    {
        if (joints.Remove(j)) j.Release(this);
    }

    internal bool IsRegistered(Rigidbody2D rb) => bodies.Contains(rb);

    internal void OnBegin(Collider2D self, Collider2D other) => contactEvents.Add((self, other, true));

    internal void OnEnd(Collider2D self, Collider2D other) => contactEvents.Add((self, other, false));

    private void Rebuild()
    {
        // Bodies come first, because colliders and joints attach to them.
        foreach (var rb in bodies.ToArray())
        {
            rb.DestroyBody(this);
            rb.CreateBody(this);
        }
        foreach (var c in colliders.ToArray()) c.Attach(this);
        foreach (var j in joints.ToArray()) j.Rebuild(this);
    }

    private void Step()
    {
        var dt = Engine.Time.FixedDeltaTime;
        // These loops walk the live sets, so nothing called from them may register a component.
        // Handlers, which may, run only after the loops.
        foreach (var c in colliders) c.SyncFromTransform(this);
        foreach (var rb in bodies) rb.BeforeStep(this, dt);
        World.Step(dt);
        foreach (var rb in bodies) rb.AfterStep(this);
        foreach (var j in joints)
            if (j.Overloaded(this, 1f / dt)) broken.Add(j);
        // Broken joints were only collected above, since removing them calls back into user code;
        // contacts are delivered before breaks.
        DeliverContacts();
        DeliverBreaks();
    }

    private void DeliverContacts()
    {
        if (contactEvents.Count == 0) return;
        // Copied and cleared first, so that events queued by a handler wait for the next step
        // instead of disturbing this loop.
        var events = contactEvents.ToArray();
        contactEvents.Clear();
        foreach (var (self, other, began) in events)
        {
            var key = (self, other);
            var count = touching.GetValueOrDefault(key);
            if (began)
            {
                // Only the first contact of a pair raises enter and only the last end raises exit:
                // begin, begin, end, end gives one of each. The count is stored before the call,
                // so a handler that removes a collider finds the pair up to date.
                touching[key] = count + 1;
                if (count == 0) Deliver(self, other, true);
            }
            else if (count > 0)
            {
                if (count == 1) touching.Remove(key);
                else touching[key] = count - 1;
                if (count == 1) Deliver(self, other, false);
            }
            else if (exitsOnRemoval.Remove(key))
            {
                Deliver(self, other, false);
            }
        }
    }

    private static void Deliver(Collider2D self, Collider2D other, bool began)
    {
        // A handler earlier in the batch may have ended this collider's life. Only self is
        // checked, so the other collider may already be gone.
        if (!self.Alive()) return;
        if (self.IsTrigger || other.IsTrigger)
        {
            self.RaiseTrigger(other, began);
            return;
        }
        // Velocity of the other seen from self, read at delivery and so after the solver has
        // acted. A collider without a body counts as still: self moving at +3 against a wall gives
        // -3.
        var relative = (other.AttachedRigidbody?.LinearVelocity ?? Vector2.Zero) - (self.AttachedRigidbody?.LinearVelocity ?? Vector2.Zero);
        self.RaiseCollision(new Collision2D(self, other, relative), began);
    }

    private void DeliverBreaks()
    {
        if (broken.Count == 0) return;
        var list = broken.ToArray();
        broken.Clear();
        foreach (var j in list)
        {
            // Taken out before the callback, so a later Remove of this joint does nothing.
            joints.Remove(j);
            j.OnBroke(this);
        }
    }

    /// <summary>Hooks a fixture's contact events to its collider.</summary>
    internal void Watch(Fixture fixture, Collider2D owner)
    {
        // The tag is how the other fixture's callback finds this collider; fixtures tagged
        // otherwise are ignored. Call once per fixture, as each call subscribes again. Returning
        // true keeps the contact enabled.
        fixture.Tag = owner;
        fixture.OnCollision += (_, other, _) =>
        {
            if (other.Tag is Collider2D o) OnBegin(owner, o);
            return true;
        };
        fixture.OnSeparation += (_, other, _) =>
        {
            if (other.Tag is Collider2D o) OnEnd(owner, o);
        };
    }
}
