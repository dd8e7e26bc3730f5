using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// The rigid-body world of one engine. Each fixed step is cut into sub-steps of at most 1/<see cref="SubStepRate"/>
/// s, so fast small bodies do not pass through thin colliders. Bodies fly with exact constant-gravity motion
/// (p += v·h + ½·g·h², v += g·h), meet colliders, bounce by restitution and slide with friction; each pair that
/// begins touching is told once. Two colliders meet only when their objects' layers collide
/// (<see cref="IgnoreLayerCollision"/>; the UI layer meets nothing, so a view's collider is never world
/// geometry) and the pair is not ignored. Pairs are found by sweeping the colliders' extents along x, so
/// colliders far apart cost nothing; the step keeps its buffers from one sub-step to the next. Everything runs
/// in the order colliders and bodies were enabled, so a given start always plays out the same.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>Two colliders count as touching while their gap stays below this, so resting contacts are not reported again.</summary>
    internal const float ContactSlop = 0.005f;

    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly HashSet<(int, int)> ignored = new();
    private HashSet<(int, int)> touching = new();
    private HashSet<(int, int)> touchingNext = new();
    private readonly List<(Collider A, Collider B, Contact Contact, Vector3 RelativeVelocity, float Time)> begun = new();
    private readonly int[] layerMasks = new int[32];

    // Reused by every sub-step: the colliders taking part, their shapes and bodies, their order along x, the pairs found.
    private readonly List<Collider> live = new();
    private readonly List<WorldShape> shapes = new();
    private readonly List<Rigidbody?> owners = new();
    private readonly List<(float MinX, int Index)> sweep = new();
    private readonly List<(int I, int J)> candidates = new();

    public PhysicsWorld()
    {
        Array.Fill(layerMasks, ~0);
        IgnoreLayerCollisions(Layers.UI, ~0);
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public float SubStepRate { get; set; } = 120f;

    /// <summary>Simulated seconds so far.</summary>
    public float Time { get; private set; }

    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>How many pairs the last sub-step tested shape against shape: the broad phase's yield.</summary>
    public int LastPairTests => candidates.Count;

    protected internal override void Attach()
    {
        Engine.Loop.Add(FramePhase.Physics, "physics", () => Simulate(Engine.Time.FixedDeltaTime));
        Engine.GetSystem<ColliderPointer>();
    }

    internal void Add(Collider c)
    {
        if (!colliders.Contains(c)) colliders.Add(c);
    }

    internal void Remove(Collider c) => colliders.Remove(c);

    internal void Add(Rigidbody b)
    {
        if (!bodies.Contains(b)) bodies.Add(b);
    }

    internal void Remove(Rigidbody b) => bodies.Remove(b);

    internal void Forget(Collider c)
    {
        colliders.Remove(c);
        ignored.RemoveWhere(p => p.Item1 == c.InstanceId || p.Item2 == c.InstanceId);
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        var key = Key(a, b);
        if (ignore) ignored.Add(key);
        else ignored.Remove(key);
    }

    public bool IsIgnored(Collider a, Collider b) => ignored.Contains(Key(a, b));

    /// <summary>Whether colliders on layer <paramref name="a"/> meet those on layer <paramref name="b"/> (both ways).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            layerMasks[a] &= ~(1 << b);
            layerMasks[b] &= ~(1 << a);
        }
        else
        {
            layerMasks[a] |= 1 << b;
            layerMasks[b] |= 1 << a;
        }
    }

    /// <summary>Sets how <paramref name="layer"/> meets every layer of <paramref name="mask"/>.</summary>
    public void IgnoreLayerCollisions(int layer, int mask, bool ignore = true)
    {
        for (var other = 0; other < 32; other++)
            if ((mask & (1 << other)) != 0) IgnoreLayerCollision(layer, other, ignore);
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMasks[a] & (1 << b)) == 0;
    }

    /// <summary>The layers that colliders on <paramref name="layer"/> meet.</summary>
    public int LayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return layerMasks[layer];
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    private static (int, int) Key(Collider a, Collider b) =>
        a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);

    /// <summary>Runs <paramref name="seconds"/> of simulation in sub-steps, then tells the contacts that began.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f) return;
        var steps = Math.Max(1, (int)MathF.Ceiling(seconds * SubStepRate - 1e-3f));
        var h = seconds / steps;
        for (var i = 0; i < steps; i++) SubStep(h);
        DeliverBegun();
    }

    private void SubStep(float h)
    {
        Time += h;
        foreach (var b in bodies)
        {
            if (!b.IsDynamic) continue;
            var g = b.UseGravity ? Gravity : Vector3.Zero;
            var t = b.Transform;
            t.Position += b.Velocity * h + 0.5f * g * h * h;
            b.Velocity += g * h;
            var w = b.AngularVelocity;
            var angle = w.Length() * h;
            if (angle > 1e-9f) t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * t.Rotation);
        }
        touchingNext.Clear();
        FindCandidates();
        foreach (var (i, j) in candidates)
        {
            var ba = owners[i];
            var bb = owners[j];
            var contact = ContactTests.Between(shapes[i], shapes[j]);
            if (contact.Separation > ContactSlop) continue;
            var key = Key(live[i], live[j]);
            touchingNext.Add(key);
            var relative = (ba?.Velocity ?? Vector3.Zero) - (bb?.Velocity ?? Vector3.Zero);
            if (!touching.Contains(key)) begun.Add((live[i], live[j], contact, relative, Time));
            if (contact.Separation < 0) Resolve(live[i], ba, live[j], bb, contact);
        }
        (touching, touchingNext) = (touchingNext, touching);
    }

    /// <summary>
    /// The pairs whose extents overlap and that may meet (their layers collide, one of them moves with a dynamic
    /// body, they are not on one body and not ignored), in enable order: a sweep along x finds them.
    /// </summary>
    private void FindCandidates()
    {
        live.Clear();
        shapes.Clear();
        owners.Clear();
        sweep.Clear();
        candidates.Clear();
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            var shape = c.Shape();
            sweep.Add((shape.Bounds.Min.X, live.Count));
            live.Add(c);
            shapes.Add(shape);
            owners.Add(c.AttachedRigidbody);
        }
        sweep.Sort(static (a, b) => a.MinX != b.MinX ? a.MinX.CompareTo(b.MinX) : a.Index.CompareTo(b.Index));
        for (var s = 0; s < sweep.Count; s++)
        {
            var i = sweep[s].Index;
            var bi = shapes[i].Bounds;
            for (var n = s + 1; n < sweep.Count && sweep[n].MinX <= bi.Max.X + ContactSlop; n++)
            {
                var j = sweep[n].Index;
                if (MayMeet(i, j) && Overlaps(bi, shapes[j].Bounds, ContactSlop)) candidates.Add(i < j ? (i, j) : (j, i));
            }
        }
        candidates.Sort();
    }

    private bool MayMeet(int i, int j)
    {
        var ba = owners[i];
        var bb = owners[j];
        if (ba is not null && ba == bb) return false;
        if (ba?.IsDynamic != true && bb?.IsDynamic != true) return false;
        if ((layerMasks[live[i].GameObject.Layer] & (1 << live[j].GameObject.Layer)) == 0) return false;
        return !ignored.Contains(Key(live[i], live[j]));
    }

    private static bool Overlaps(Bounds a, Bounds b, float margin) =>
        a.Min.X <= b.Max.X + margin && b.Min.X <= a.Max.X + margin &&
        a.Min.Y <= b.Max.Y + margin && b.Min.Y <= a.Max.Y + margin &&
        a.Min.Z <= b.Max.Z + margin && b.Min.Z <= a.Max.Z + margin;

    /// <summary>Pushes the pair apart along the normal and exchanges the impulse that stops (or bounces) their approach.</summary>
    private static void Resolve(Collider ca, Rigidbody? a, Collider cb, Rigidbody? b, Contact c)
    {
        var ia = a?.InverseMass ?? 0f;
        var ib = b?.InverseMass ?? 0f;
        var sum = ia + ib;
        if (sum <= 0f) return;
        var n = c.Normal;
        var push = -c.Separation / sum;
        if (a is not null && ia > 0) a.Transform.Position -= n * push * ia;
        if (b is not null && ib > 0) b.Transform.Position += n * push * ib;
        var va = a?.Velocity ?? Vector3.Zero;
        var vb = b?.Velocity ?? Vector3.Zero;
        var rel = vb - va;
        var approach = Vector3.Dot(rel, n);
        if (approach >= 0) return;
        var e = MathF.Max(ca.Bounciness, cb.Bounciness);
        var j = -(1 + e) * approach / sum;
        var impulse = n * j;
        var tangent = rel - n * approach;
        var tl = tangent.Length();
        if (tl > 1e-6f)
        {
            var mu = (ca.Friction + cb.Friction) / 2f;
            var jt = MathF.Min(tl / sum, mu * j);
            impulse += tangent / tl * jt;
        }
        if (a is not null && ia > 0) a.Velocity = va - impulse * ia;
        if (b is not null && ib > 0) b.Velocity = vb + impulse * ib;
    }

    private void DeliverBegun()
    {
        if (begun.Count == 0) return;
        var list = begun.ToArray();
        begun.Clear();
        foreach (var (a, b, contact, rel, time) in list)
        {
            Tell(a, new Collision(b, contact.Point, -contact.Normal, rel, time));
            Tell(b, new Collision(a, contact.Point, contact.Normal, -rel, time));
        }
    }

    private void Tell(Collider receiver, Collision collision)
    {
        if (!receiver.Alive()) return;
        var targets = new List<GameObject> { receiver.GameObject };
        if (receiver.AttachedRigidbody is { } body && body.GameObject != receiver.GameObject) targets.Add(body.GameObject);
        foreach (var go in targets)
        foreach (var component in go.GetComponents<Component>())
            if (component.IsAlive) Engine.Lifecycle.Call(component, x => x.OnCollisionEnter(collision));
    }

    /// <summary>The nearest collider that <paramref name="ray"/> enters within <paramref name="maxDistance"/>, on a layer in <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        hit = default;
        var found = false;
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (c.Raycast(ray, out var h, maxDistance) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// The collider under a screen point (pixels, origin bottom left), looking through the cameras that draw on
    /// the screen from the one drawn last, each seeing the layers it shows.
    /// </summary>
    public bool Pick(Vector2 screenPoint, out RaycastHit hit)
    {
        hit = default;
        var cameras = Engine.Rendering.OrderedCameras();
        for (var i = cameras.Count - 1; i >= 0; i--)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled || cam.TargetTexture is not null || !cam.PixelRect.Contains(screenPoint)) continue;
            if (Raycast(cam.ScreenPointToRay(screenPoint), out hit, cam.FarClipPlane, cam.CullingMask)) return true;
        }
        return false;
    }
}
