/*
 * Stores local values and derives world values from them on demand. Each local setter calls
 * MarkDirty, which invalidates the whole subtree, and LocalToWorldMatrix rebuilds the cached
 * matrix on the next read. World setters convert through the parent and end in the local setters.
 * SetParent is the full reparenting path with scene, activation and notifications, while
 * SetParentInternal changes only links and pose. The last methods serve cloning and replacement
 * and write fields directly, so their callers must keep the links consistent.
 */
using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the ordered list of its children.
/// World values are derived through the parent chain and cached until something above changes.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// Kept in step with Parent: a transform listed here has this one as its Parent. Not readonly,
    /// because ClearHierarchyForClone swaps the list.
    /// </summary>
    private List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// While true, localToWorld is stale and must be read through LocalToWorldMatrix.
    /// </summary>
    private bool worldDirty = true;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalized so that rounding errors from repeated multiplication do not build up.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotation, then translation.
    /// With scale 2 and position (1,0,0), the point (3,0,0) becomes (7,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Maps local points to world points (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                localToWorld = Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    /// <summary>
    /// A matrix that cannot be inverted, as with a zero scale on one axis, gives the identity, so
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // Under an unrotated parent at (10,0,0) with scale 2, setting (14,0,0) stores the local
        // position (2,0,0).
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Composed up the parent chain on each read rather than taken from the cached matrix,
        // which also contains scale. The right-hand factor applies first, so the local rotation
        // comes before the parent's.
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents cause.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(MathX.Forward, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    /// <summary>
    /// Points use the full matrix, directions only the rotation, and vectors rotation and scale
    /// without translation. For an unrotated root at (5,0,0) with scale 2, (1,0,0) gives (7,0,0),
    /// (1,0,0) and (2,0,0) respectively.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// A local delta is rotated but not scaled, so its length is in world units when the parents'
    /// scale can be inverted.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, about local axes unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        // Multiplying on the left turns about world axes, on the right about the transform's own
        // axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Rotate(float x, float y, float z, bool worldSpace = false) => Rotate(new Vector3(x, y, z), worldSpace);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathX.AngleAxis(degrees, axis);
        // Rotates the offset from the pivot, then the transform itself below. Half a turn about Y
        // around the origin takes (1,0,0) to (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget, Vector3? worldUp = null)
    {
        var dir = worldTarget - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, worldUp ?? MathX.Up);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // IsChildOf counts the transform itself, so parenting to itself is refused too. A cycle
        // would make Root and MarkDirty run without end.
        if (parent is not null && parent.IsChildOf(this))
        {
            Log.Error($"Cannot parent {Name} under its own descendant {parent.Name}");
            return;
        }
        // Read before the change; a transform that becomes a root stays in this scene.
        var oldScene = GameObject.Scene;
        SetParentInternal(parent, worldPositionStays);
        var newScene = parent is null ? oldScene : parent.GameObject.Scene;
        // A scene's root list holds only parentless objects, so it has to follow the change of
        // parent.
        if (parent is null) newScene?.AddRoot(GameObject);
        else oldScene?.RemoveRoot(GameObject);
        if (newScene != oldScene) SetSceneRecursive(newScene);
        // Comes after links and scene are settled, and before the callbacks, so that handlers see
        // the final state.
        GameObject.Engine.Lifecycle.RefreshActivation(GameObject);
        NotifyParentChanged(this);
    }

    /// <summary>The parent is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Does not check for cycles or touch scene, roots or activation; callers handle those. The
    /// transform goes to the end of the new parent's children.
    /// </summary>
    internal void SetParentInternal(Transform? parent, bool worldPositionStays)
    {
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            // Read while the old parent is still linked, since these values derive from it.
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            // Local scale is the old world scale divided by the new parent's: 4 under a parent of
            // 2 gives 2. On an axis where the parent's scale is 0, the world value is stored as it
            // is.
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Needed when the local values stay the same, because the world matrix still changes with
        // the parent.
        MarkDirty();

        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    private void SetSceneRecursive(Scene? scene)
    {
        GameObject.Scene = scene;
        foreach (var c in children) c.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Goes depth-first, parent before children, and tells only components that have awoken. Both
    /// loops use copies because a handler may change components or children.
    /// </summary>
    private static void NotifyParentChanged(Transform t)
    {
        foreach (var c in t.GameObject.ComponentsView.ToArray())
            if (c.Awoken) t.GameObject.Engine.Lifecycle.Call(c, static x => x.OnTransformParentChanged());
        foreach (var child in t.children.ToArray()) NotifyParentChanged(child);
    }

    /// <summary>
    /// A root without a scene reports 0.
    /// </summary>
    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }
        var list = Parent.children;
        list.Remove(this);
        // The index is clamped after removal, so it is the final position: moving A to 2 in A, B,
        // C, D gives B, C, A, D. int.MaxValue lands at the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The descendant at a "child/grandchild" path of names, or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Empty parts are ignored, so an empty path returns this transform. The first child with a
        // matching name is taken without backtracking: if it lacks the next part, the result is
        // null even when a sibling of the same name has it.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The path of names from the root down to this transform, separated by "/".</summary>
    public string GetPath(Transform? relativeTo = null)
    {
        var names = new Stack<string>();
        // relativeTo itself is left out, so the path from A to A/B/C is "B/C". If it is not an
        // ancestor, the path starts at the root.
        for (var t = this; t is not null && t != relativeTo; t = t.Parent) names.Push(t.Name);
        return string.Join('/', names);
    }

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes each child from the list. World poses are
        // kept.
        foreach (var c in children.ToArray()) c.SetParent(null);
    }

    /// <summary>Depth-first walk of this transform and every descendant, this one first.</summary>
    public IEnumerable<Transform> SelfAndDescendants()
    {
        yield return this;
        // Children are copied when the walk reaches their parent, so a caller may reparent
        // transforms while iterating.
        foreach (var c in children.ToArray())
        foreach (var d in c.SelfAndDescendants())
            yield return d;
    }

    /// <summary>
    /// Visits all descendants even if already dirty, so their OnMoved hooks run on each change,
    /// children before this transform.
    /// </summary>
    protected void MarkDirty()
    {
        worldDirty = true;
        foreach (var c in children) c.MarkDirty();
        OnMoved();
    }

    /// <summary>Hook for subclasses that derive layout from their transform.</summary>
    protected virtual void OnMoved() { }

    /// <summary>Hands this transform's place in the hierarchy over to a replacement of a derived type.</summary>
    internal void ReplaceWith(Transform replacement)
    {
        // Fields are set directly so that OnMoved runs once, from the MarkDirty call at the end,
        // when all links are in place.
        replacement.localPosition = localPosition;
        replacement.localRotation = localRotation;
        replacement.localScale = localScale;
        replacement.Parent = Parent;
        // Swapped in the same slot to keep the sibling order.
        if (Parent is not null) Parent.children[Parent.children.IndexOf(this)] = replacement;
        foreach (var c in children)
        {
            c.Parent = replacement;
            replacement.children.Add(c);
        }
        children.Clear();
        Parent = null;
        replacement.MarkDirty();
        IsDestroyed = true;
    }

    /// <summary>
    /// Marks only this transform dirty and does not call OnMoved, so it suits a clone that has no
    /// children yet.
    /// </summary>
    internal void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        worldDirty = true;
    }

    internal void ClearHierarchyForClone()
    {
        // A shallow copy shares the source's child list: the clone needs a list of its own.
        children = new List<Transform>();
        // Cleared without touching the parent's list, which holds the source and not this copy.
        Parent = null;
        worldDirty = true;
    }

    /// <summary>
    /// Only links the two: the child is not removed from a former parent and its cached matrix is
    /// not invalidated, so it should be unparented and still dirty.
    /// </summary>
    internal void AddChildForClone(Transform child)
    {
        children.Add(child);
        child.Parent = this;
    }
}
