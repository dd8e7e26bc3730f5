using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// Blends weighted clip samples into the transforms under one animator's object. Each value is the weighted mean
/// of the clips that animate it, so a transform no clip touches keeps its own value.
/// </summary>
internal sealed class PoseMixer
{
    private sealed class Binding
    {
        public int Version = -1;
        public Transform?[] Targets = [];
    }

    private struct Accum
    {
        public Vector3 Position;
        public float PositionWeight;
        public Vector4 Rotation;
        public float RotationWeight;
        public Vector3 Scale;
        public float ScaleWeight;
    }

    private readonly Dictionary<AnimationClip, Binding> bindings = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Transform, Accum> accum = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> touched = new();
    private Transform? root;

    /// <summary>Forgets the path look-ups, for when the hierarchy under the animator changed.</summary>
    public void Rebind() => bindings.Clear();

    public void Begin(Transform animatorRoot)
    {
        if (!ReferenceEquals(root, animatorRoot)) bindings.Clear();
        root = animatorRoot;
        accum.Clear();
        touched.Clear();
    }

    public void Add(AnimationClip clip, double time, float weight)
    {
        if (weight <= 0f || root is null) return;
        var local = clip.LocalTime(time);
        var targets = Targets(clip);
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            var t = targets[i];
            if (t is null || !t.IsAlive) continue;
            var value = curves[i].Sample(local);
            if (!accum.TryGetValue(t, out var a)) touched.Add(t);
            switch (curves[i].Property)
            {
                case CurveProperty.Position:
                    a.Position += new Vector3(value.X, value.Y, value.Z) * weight;
                    a.PositionWeight += weight;
                    break;
                case CurveProperty.Scale:
                    a.Scale += new Vector3(value.X, value.Y, value.Z) * weight;
                    a.ScaleWeight += weight;
                    break;
                case CurveProperty.Rotation:
                    // Quaternions q and -q are one rotation: add each on the side of what is summed so far.
                    if (a.RotationWeight > 0 && Vector4.Dot(a.Rotation, value) < 0) value = -value;
                    a.Rotation += value * weight;
                    a.RotationWeight += weight;
                    break;
            }
            accum[t] = a;
        }
    }

    /// <summary>Writes the blended values to the transforms.</summary>
    public void Apply()
    {
        foreach (var t in touched)
        {
            var a = accum[t];
            if (a.PositionWeight > 0) t.LocalPosition = a.Position / a.PositionWeight;
            if (a.ScaleWeight > 0) t.LocalScale = a.Scale / a.ScaleWeight;
            if (a.RotationWeight > 0 && a.Rotation.LengthSquared() > 1e-12f) t.LocalRotation = TransformCurve.ToQuaternion(a.Rotation);
        }
    }

    private Transform?[] Targets(AnimationClip clip)
    {
        if (!bindings.TryGetValue(clip, out var b))
        {
            b = new Binding();
            bindings[clip] = b;
        }
        if (b.Version == clip.CurveVersion) return b.Targets;
        var curves = clip.Curves;
        b.Targets = new Transform?[curves.Count];
        for (var i = 0; i < curves.Count; i++)
            b.Targets[i] = curves[i].Path.Length == 0 ? root : Resolve(root!, curves[i].Path);
        b.Version = clip.CurveVersion;
        return b.Targets;
    }

    /// <summary>
    /// The transform at a curve's path; a path whose first name is not a child of the animated object is looked
    /// for deeper, so one clip serves a skeleton that sits one level down in another model.
    /// </summary>
    private static Transform? Resolve(Transform root, string path)
    {
        if (root.Find(path) is { } direct) return direct;
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var start = FindDeep(root, first);
        return start is null ? null : slash < 0 ? start : start.Find(path[(slash + 1)..]);
    }

    private static Transform? FindDeep(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Name == name) return child;
        }
        for (var i = 0; i < parent.ChildCount; i++)
            if (FindDeep(parent.GetChild(i), name) is { } found) return found;
        return null;
    }
}
