/*
 * Copies a source object and its descendants in two passes, because a field can refer to an object
 * whose clone does not exist yet. CloneObjects first walks the tree, makes shallow copies, records
 * each source and its clone in the CloneMap and queues component pairs. Remap then visits those
 * pairs and rewrites the fields that still point at the source. Instantiate runs both passes at
 * once, with lifecycle work deferred, and then places the result in a scene. A CloneJob lets a
 * caller spread the second pass over several rounds.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Kiva.Engine;

/// <summary>
/// Deep copy of an object hierarchy. Each component is copied field by field; fields holding objects,
/// components, arrays, lists, sets or dictionaries that point inside the source hierarchy are pointed at the
/// matching clones. Delegates are dropped; values implementing <see cref="ICloneForInstance"/> copy themselves.
/// The clones wake together once the whole copy exists.
/// </summary>
internal static class HierarchyCloner
{
    /// <summary>
    /// Keyed by the concrete component type, so the reflection walk in FieldsOf need not be
    /// repeated for each clone of a type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.Alive()) throw new ArgumentException("cannot instantiate a destroyed object", nameof(original));
        var sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be instantiated", nameof(original)),
        };
        var engine = GameEngine.Current;
        var job = new CloneJob();
        // Paired with EndDefer in the finally block, so a failed copy does not leave the lifecycle
        // deferred.
        engine.Lifecycle.BeginDefer();
        GameObject cloneRoot;
        try
        {
            cloneRoot = job.Clone(sourceRoot);
            cloneRoot.Name = sourceRoot.Name + "(Clone)";
            job.RemapAll();
            // The parent's scene wins. Without one, a prefab goes to the active scene and a live
            // source to its own scene, or to the active one if it has none.
            var scene = parent?.GameObject.Scene ?? (sourceRoot.IsPrefab ? engine.Scenes.Active : sourceRoot.Scene ?? engine.Scenes.Active);
            foreach (var t in cloneRoot.Transform.SelfAndDescendants()) t.GameObject.Scene = scene;
            if (parent is not null)
            {
                // Passing false keeps the copied local values relative to the new parent. The
                // world pose is then taken from the source below if asked for, while the local
                // scale stays as copied.
                cloneRoot.Transform.SetParentInternal(parent, false);
                if (worldPositionStays)
                {
                    cloneRoot.Transform.Position = sourceRoot.Transform.Position;
                    cloneRoot.Transform.Rotation = sourceRoot.Transform.Rotation;
                }
            }
            else
            {
                scene.AddRoot(cloneRoot);
            }
            // Applied after parenting, so both values are world values and override the pose
            // chosen above.
            if (position is { } p) cloneRoot.Transform.Position = p;
            if (rotation is { } r) cloneRoot.Transform.Rotation = r;
            // Activation is refreshed last, from an inactive root, when parent, scene and pose are
            // already final.
            cloneRoot.ActiveInHierarchy = false;
            engine.Lifecycle.RefreshActivation(cloneRoot);
        }
        finally
        {
            engine.Lifecycle.EndDefer();
        }
        // Passing a component still copies its whole object; the caller gets the clone of that
        // same component.
        return original is GameObject ? (T)(EngineObject)cloneRoot : job.Map.Map(original);
    }

    /// <summary>
    /// A copy made in parts: any number of hierarchies cloned (each as a template root that belongs to no
    /// scene and does not wake), then the references of every copied component remapped, in as many rounds as
    /// the caller likes. References between the cloned hierarchies point into the copies too.
    /// </summary>
    internal sealed class CloneJob
    {
        /// <summary>
        /// Filled by Clone in walk order, an object's components before those of its children.
        /// Until a pair is remapped, its clone's fields still refer to the source hierarchy.
        /// </summary>
        private readonly List<(Component Source, Component Clone)> pairs = new();
        /// <summary>
        /// Index of the first pair not yet remapped; it only moves forward.
        /// </summary>
        private int remapped;

        public CloneMap Map { get; } = new();

        public int ComponentCount => pairs.Count;

        public int RemappedCount => remapped;

        /// <summary>
        /// True for an empty job as well, and false again once a later Clone adds pairs.
        /// </summary>
        public bool Remapped => remapped == pairs.Count;

        public GameObject Clone(GameObject source) => CloneObjects(source, Map, null, pairs);

        /// <summary>Remaps up to <paramref name="count"/> more components; the clones are complete once <see cref="Remapped"/>.</summary>
        public int Remap(int count)
        {
            // Clamped to the pairs that are left: with 10 pairs and 8 done, Remap(5) stops at 10
            // and returns 2. References resolve against the map as it stands now, so hierarchies
            // that refer to each other must all be cloned before the first round.
            var end = Math.Min(pairs.Count, remapped + count);
            var done = end - remapped;
            for (; remapped < end; remapped++) HierarchyCloner.Remap(pairs[remapped].Source, pairs[remapped].Clone, Map);
            return done;
        }

        public void RemapAll() => Remap(pairs.Count);
    }

    /// <summary>
    /// Handles one object, then recurses into its children. Only the root, which has no clone
    /// parent, is made as a prefab.
    /// </summary>
    private static GameObject CloneObjects(GameObject source, CloneMap map, Transform? cloneParent, List<(Component, Component)> pairs)
    {
        var clone = cloneParent is null ? GameObject.CreatePrefab(source.Name) : new GameObject(source.Name, cloneParent);
        clone.Tag = source.Tag;
        clone.Layer = source.Layer;
        clone.SetActiveSelfInternal(source.ActiveSelf);
        map.Add(source, clone);
        foreach (var component in source.ComponentsView)
        {
            if (component.IsDestroyed) continue;
            if (component is Transform st)
            {
                Transform ct;
                // A new object already has a plain Transform, which can be reused. A derived type
                // must be copied from the source to keep its extra fields, and then takes the
                // place of the plain one.
                if (st.GetType() == typeof(Transform))
                {
                    ct = clone.Transform;
                }
                else
                {
                    ct = (Transform)st.CloneShallow();
                    ResetComponent(ct);
                    // Must come before any parenting, since the shallow copy still holds the
                    // source's child list and parent.
                    ct.ClearHierarchyForClone();
                    var old = clone.Transform;
                    var oldParent = old.Parent;
                    // The plain transform has no children yet, as they are cloned further down, so
                    // only its link to the parent has to move.
                    old.SetParentInternal(null, false);
                    clone.AttachClonedTransform(ct);
                    if (oldParent is not null) ct.SetParentInternal(oldParent, false);
                    old.IsDestroyed = true;
                }
                ct.CopyLocalFrom(st);
                map.Add(st, ct);
                pairs.Add((st, ct));
                continue;
            }
            // The shallow copy carries plain values over at once; references are left for Remap.
            var cc = component.CloneShallow();
            ResetComponent(cc);
            clone.AttachInternal(cc);
            map.Add(component, cc);
            pairs.Add((component, cc));
        }
        // Runs after the component loop so that clone.Transform is the final transform, not one
        // about to be replaced.
        foreach (var child in source.Transform.Children)
            if (!child.GameObject.IsDestroyed) CloneObjects(child.GameObject, map, clone.Transform, pairs);
        return clone;
    }

    /// <summary>
    /// The shallow copy brings along the source's id and lifecycle flags. Left as they were, a
    /// clone of a running component would count as already awoken and started.
    /// </summary>
    private static void ResetComponent(Component c)
    {
        c.AssignNewId();
        c.Awoken = false;
        c.Started = false;
        c.EnableCalled = false;
        c.DestroyPending = false;
    }

    private static void Remap(Component source, Component clone, CloneMap map)
    {
        foreach (var field in FieldsOf(clone.GetType()))
        {
            var value = field.GetValue(clone);
            var mapped = MapValue(value, map);
            // Unchanged values, including boxed value types, come back as the same reference and
            // are not written.
            if (!ReferenceEquals(mapped, value)) field.SetValue(clone, mapped);
        }
        try
        {
            // Runs once this component's own fields are mapped, though later pairs may still be
            // waiting. A throwing hook is logged and the remaining components are still remapped.
            clone.OnCloned(source, map);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// Maps one value and recurses into collections. Anything that reaches the default case, such
    /// as a plain class instance, stays shared with the source. The collection cases match the
    /// exact generic type, so a subclass of List also ends up there.
    /// </summary>
    private static object? MapValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject e:
                return map.MapAny(e);
            case Delegate:
                // A delegate inside a collection leaves a null entry, so positions and counts in
                // lists and arrays hold.
                return null;
            case ICloneForInstance c:
                return c.CloneFor(map);
            case string:
                return value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                // Value-type elements are already copied by Clone. For an int[][], the outer array
                // is walked and each inner array is cloned in turn.
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(MapValue(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(MapValue(item, map));
                return copy;
            }
            case IDictionary dict when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var copy = (IDictionary)WithSameComparer(value);
                // Keys are mapped too, so a dictionary keyed by a source component becomes keyed
                // by its clone. The indexer overwrites where Add would throw, should two keys map
                // to the same one.
                foreach (DictionaryEntry kv in dict) copy[MapValue(kv.Key, map)!] = MapValue(kv.Value, map);
                return copy;
            }
            case IEnumerable set when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(HashSet<>):
            {
                var copy = WithSameComparer(value);
                // HashSet has no non-generic interface with an Add method, so it is called by
                // reflection.
                var add = value.GetType().GetMethod(nameof(HashSet<object>.Add))!;
                foreach (var item in set) add.Invoke(copy, [MapValue(item, map)]);
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>An empty collection of the same type that compares keys the way the original does.</summary>
    private static object WithSameComparer(object collection)
    {
        // Without the comparer, a dictionary that ignores case would turn case-sensitive in the
        // clone. The comparer itself is shared, not cloned.
        var type = collection.GetType();
        var comparer = type.GetProperty("Comparer")!.GetValue(collection);
        return Activator.CreateInstance(type, comparer)!;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        // GetFields does not return private fields of base classes, so each level is read
        // separately. The walk stops at Component and Transform, whose own state is set during the
        // first pass. Readonly value-type fields are left out and keep their shallow copy.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(Transform); x = x.BaseType)
            fields.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly || !f.FieldType.IsValueType));
        return fields.ToArray();
    });
}
