using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Kiva.Engine;

/// <summary>
/// A 2D shape on an object. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or a parent
/// (and moves with it), or stands still on its own. Its size follows the object's scale. Disabling the
/// component takes the shape out of the world. Contacts and trigger overlaps are reported once when they
/// begin and once when they end, to the handlers on its object and on its body's object.
/// </summary>
public abstract class Collider2D : Component
{
    private bool isTrigger;
    private Vector2 offset;
    private float friction = 0.4f;
    private float restitution;
    private Fixture? fixture;
    private Body? ownBody;
    private Physics2DWorld? world;
    private (Vector2 Scale, Vector2 Local, float Angle) builtFor;

    public event Action<Collider2D>? TriggerEntered;
    public event Action<Collider2D>? TriggerExited;
    public event Action<Collision2D>? CollisionEntered;
    public event Action<Collision2D>? CollisionExited;

    /// <summary>Reports overlaps without pushing anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            if (fixture is not null) fixture.IsSensor = value;
        }
    }

    /// <summary>Centre of the shape from the object's origin, in the object's unscaled units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            Reattach();
        }
    }

    public float Friction
    {
        get => friction;
        set
        {
            friction = Math.Max(0f, value);
            if (fixture is not null) fixture.Friction = friction;
        }
    }

    /// <summary>Bounciness from 0 (none) to 1.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            restitution = Math.Clamp(value, 0f, 1f);
            if (fixture is not null) fixture.Restitution = restitution;
        }
    }

    /// <summary>The body this shape moves with, if any.</summary>
    public Rigidbody2D? AttachedRigidbody { get; private set; }

    internal static float AreaOf(Shape shape) => shape switch
    {
        CircleShape c => MathF.PI * c.Radius * c.Radius,
        PolygonShape p => PolygonArea(p),
        _ => 0f,
    };

    private static float PolygonArea(PolygonShape p)
    {
        var v = p.Vertices;
        var sum = 0f;
        for (var i = 0; i < v.Count; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(sum) / 2f;
    }

    /// <summary>The shape in metres, centred at <paramref name="centre"/> of the body, turned by <paramref name="angle"/> radians.</summary>
    private protected abstract Shape BuildShape(Physics2DWorld w, Vector2 scale, nkast.Aether.Physics2D.Common.Vector2 centre, float angle);

    /// <summary>Rebuilds the shape after a size change.</summary>
    private protected void Reattach()
    {
        if (world is not null && fixture is not null) Attach(world);
    }

    protected internal override void OnEnable() => GameObject.Engine.GetSystem<Physics2DWorld>().Add(this);

    protected internal override void OnDisable() => GameObject.Engine.GetSystem<Physics2DWorld>().Remove(this);

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        fixture = null;
        ownBody = null;
        world = null;
        AttachedRigidbody = null;
        TriggerEntered = null;
        TriggerExited = null;
        CollisionEntered = null;
        CollisionExited = null;
    }

    internal Rigidbody2D? FindRigidbody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb is not null && rb.IsActiveAndEnabled && rb.Body is not null) return rb;
        }
        return null;
    }

    /// <summary>(Re)creates the fixture on the right body.</summary>
    internal void Attach(Physics2DWorld w)
    {
        Detach(w);
        world = w;
        var rb = FindRigidbody();
        Body body;
        Vector2 local;
        float angle;
        var scale = new Vector2(MathF.Abs(Transform.LossyScale.X), MathF.Abs(Transform.LossyScale.Y));
        var here = Transform.TransformPoint(new Vector3(offset, 0f));
        var myAngle = Rigidbody2D.AngleOf(Transform);
        if (rb is not null)
        {
            body = rb.Body!;
            var bodyAngle = Rigidbody2D.AngleOf(rb.Transform);
            var d = new Vector2(here.X - rb.Transform.Position.X, here.Y - rb.Transform.Position.Y);
            var c = MathF.Cos(-bodyAngle * MathX.Deg2Rad);
            var s = MathF.Sin(-bodyAngle * MathX.Deg2Rad);
            local = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
            angle = (myAngle - bodyAngle) * MathX.Deg2Rad;
        }
        else
        {
            ownBody = w.World.CreateBody(w.ToMeters(new Vector2(here.X, here.Y)), myAngle * MathX.Deg2Rad, BodyType.Static);
            body = ownBody;
            local = Vector2.Zero;
            angle = 0f;
        }
        fixture = body.CreateFixture(BuildShape(w, scale, w.ToMeters(local), angle));
        fixture.IsSensor = isTrigger;
        fixture.Friction = friction;
        fixture.Restitution = restitution;
        w.Watch(fixture, this);
        AttachedRigidbody = rb;
        rb?.ApplyMass();
        builtFor = (scale, new Vector2(here.X, here.Y), myAngle);
    }

    internal void Detach(Physics2DWorld w)
    {
        if (fixture is not null)
        {
            var body = fixture.Body;
            if (body is not null && body.World is not null) body.Remove(fixture);
            fixture = null;
            AttachedRigidbody?.ApplyMass();
        }
        if (ownBody is not null)
        {
            w.World.Remove(ownBody);
            ownBody = null;
        }
        AttachedRigidbody = null;
    }

    /// <summary>Follows code that moved or scaled an object whose shape has no body of its own.</summary>
    internal void SyncFromTransform(Physics2DWorld w)
    {
        if (fixture is null) return;
        var scale = new Vector2(MathF.Abs(Transform.LossyScale.X), MathF.Abs(Transform.LossyScale.Y));
        if (Vector2.DistanceSquared(scale, builtFor.Scale) > 1e-8f)
        {
            Attach(w);
            return;
        }
        if (ownBody is null) return;
        var here = Transform.TransformPoint(new Vector3(offset, 0f));
        var angle = Rigidbody2D.AngleOf(Transform);
        var at = new Vector2(here.X, here.Y);
        if (at == builtFor.Local && angle == builtFor.Angle) return;
        ownBody.SetTransform(w.ToMeters(at), angle * MathX.Deg2Rad);
        builtFor = (scale, at, angle);
    }

    internal void RaiseTrigger(Collider2D other, bool began)
    {
        foreach (var h in Handlers<ITriggerHandler2D>())
        {
            try
            {
                if (began) h.OnTriggerEnter2D(other);
                else h.OnTriggerExit2D(other);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        SafeEvents.Raise(began ? TriggerEntered : TriggerExited, other);
    }

    internal void RaiseCollision(Collision2D collision, bool began)
    {
        foreach (var h in Handlers<ICollisionHandler2D>())
        {
            try
            {
                if (began) h.OnCollisionEnter2D(collision);
                else h.OnCollisionExit2D(collision);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        SafeEvents.Raise(began ? CollisionEntered : CollisionExited, collision);
    }

    private IEnumerable<T> Handlers<T>() where T : class
    {
        var own = GameObject.GetComponents<T>();
        var bodyObject = AttachedRigidbody?.GameObject;
        var more = bodyObject is not null && bodyObject != GameObject ? bodyObject.GetComponents<T>() : [];
        return own.Concat(more).Where(h => h is not Component c || c.IsActiveAndEnabled).ToArray();
    }
}
