/*
 * Keeps an object's ordered component list, its place in a scene or template, and its active
 * state, and answers lookups over them. State changes that affect callbacks are handed to the
 * engine's ComponentLifecycle: SetActive stores the flag and asks it to recompute the hierarchy,
 * and AddComponent attaches first and then reports the addition. The lifecycle reads the same
 * component list through ComponentsView and writes ActiveInHierarchy back. SendMessage calls
 * methods by name, with MessageMethods finding and caching the reflection lookup.
 */
using System.Reflection;

namespace Kiva.Engine;

/// <summary>
/// A named node of the scene graph carrying a transform and components. Objects created with a scene
/// engine running belong to its active scene; objects built under a prefab root (see <see cref="CreatePrefab"/>)
/// belong to no scene, never wake and serve as templates for <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string DefaultTag = "Untagged";

    /// <summary>
    /// Order matters: lookups return the first match, and the transform is put in first. Destroying
    /// a whole object leaves its components listed, hence the IsDestroyed tests in the lookups.
    /// </summary>
    private readonly List<Component> components = new();
    private string name;
    private bool activeSelf = true;

    public GameObject(string name = "GameObject") : this(name, null, null) { }

    /// <summary>Creates an object directly under <paramref name="parent"/> (a prefab parent makes a prefab object).</summary>
    public GameObject(string name, Transform? parent) : this(name, parent, null) { }

    /// <summary>
    /// The scene argument counts only without a parent, since a child takes its parent's scene.
    /// That is how an object built under a template becomes a template itself.
    /// </summary>
    private GameObject(string name, Transform? parent, Scene? scene)
    {
        this.name = name;
        Engine = GameEngine.Current;
        Transform = new Transform();
        // Attached directly, without telling the lifecycle, and before parenting, which needs the
        // transform to exist.
        AttachInternal(Transform);
        if (parent is not null)
        {
            Scene = parent.GameObject.Scene;
            Transform.SetParentInternal(parent, false);
            // A new object has ActiveSelf true, so the parent's state alone decides this one.
            ActiveInHierarchy = parent.GameObject.ActiveInHierarchy;
        }
        else
        {
            // With no scene given and none active, Scene stays null and IsPrefab treats the object
            // as a template.
            Scene = scene ?? Engine.Scenes.Active;
            Scene?.AddRoot(this);
            ActiveInHierarchy = true;
        }
    }

    /// <summary>Creates the root of a template hierarchy that lives outside every scene.</summary>
    public static GameObject CreatePrefab(string name)
    {
        var go = new GameObject(name, null, Scene.PrefabScene);
        return go;
    }

    public GameEngine Engine { get; }

    public override string Name { get => name; set => name = value ?? string.Empty; }

    public string Tag { get; set; } = DefaultTag;

    public int Layer { get; set; }

    public Transform Transform { get; private set; }

    /// <summary>The scene the object belongs to; the prefab pseudo-scene for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True for template objects, which never wake or step.</summary>
    public bool IsPrefab => Scene is null || Scene.IsPrefabScene;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Cached result of ActiveSelf combined with all ancestors, refreshed by ComponentLifecycle
    /// when activation changes, so reading it needs no walk up the tree.
    /// </summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>
    /// A live view of the list, not a copy: code that runs callbacks while walking it must take a
    /// snapshot first.
    /// </summary>
    internal IReadOnlyList<Component> ComponentsView => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Stored before the refresh, which reads ActiveSelf. Outside a defer scope, the resulting
        // enable or disable callbacks have run by the time this method returns.
        activeSelf = value;
        Engine.Lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>
    /// On an active, live object outside a defer scope, Awake and, if enabled, OnEnable run before
    /// this returns; Start waits for RunStarts. The type needs a public parameterless constructor,
    /// or CreateInstance throws.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        if (IsDestroyed) throw new InvalidOperationException($"AddComponent on destroyed object {name}");
        var component = (Component)Activator.CreateInstance(type)!;
        // An object has one transform, so adding another swaps it in. The new one takes the old
        // one's slot in the list, which has to be looked up before the Transform property changes,
        // and this path returns without calling OnComponentAdded.
        if (component is Transform replacement)
        {
            Transform.ReplaceWith(replacement);
            components[components.IndexOf(Transform)] = replacement;
            Transform = replacement;
            replacement.GameObject = this;
            return replacement;
        }
        AttachInternal(component);
        Engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Links both directions but runs no lifecycle step; a caller that wants the component to wake
    /// must report it, as AddComponent does.
    /// </summary>
    internal void AttachInternal(Component component)
    {
        component.GameObject = this;
        components.Add(component);
    }

    /// <summary>
    /// Discards the transform made by the constructor and puts the given one at index 0, keeping
    /// the transform first in component order.
    /// </summary>
    internal void AttachClonedTransform(Transform t)
    {
        components.Remove(Transform);
        Transform = t;
        t.GameObject = this;
        components.Insert(0, t);
    }

    /// <summary>
    /// Only unlinks. DestroyNow calls it after the component's disable and destroy steps, so those
    /// still find it on the object.
    /// </summary>
    internal void RemoveComponentInternal(Component component) => components.Remove(component);

    /// <summary>
    /// T may be an interface or base class, since the test is a type match; the earliest added
    /// match wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// On false the out value is null, although its type does not say so.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T[] GetComponents<T>() where T : class => components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    /// <summary>Components of the type on this object and its descendants, depth first, this object first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, result, includeInactive);
        return result.ToArray();

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            // Stopping here skips the whole subtree, which loses nothing because everything below
            // an inactive object is inactive as well. If the starting object is inactive, the
            // result is empty.
            if (!inactive && !go.ActiveInHierarchy) return;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in go.Transform.Children)
                Collect(child.GameObject, into, inactive);
        }
    }

    /// <summary>
    /// Gathers every match before taking the first, so it costs as much as the full search.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>The first component of the type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Skips this object but keeps climbing, since an ancestor can be active while its
            // child is not.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls the public or private instance method of that name on every component that has one.</summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        var received = false;
        // Copied because a receiver may add or remove components. Disabled components receive
        // messages too.
        foreach (var c in components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var method = MessageMethods.Find(c.GetType(), methodName, argument);
            if (method is null) continue;
            received = true;
            try
            {
                // A method without parameters is a valid receiver even when an argument was
                // supplied; the argument is then dropped.
                method.Invoke(c, method.GetParameters().Length == 0 ? null : new[] { argument });
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the receiver threw, so the inner exception is logged and
                // the remaining components still get the message.
                Log.Exception(e.InnerException ?? e);
            }
        }
        if (!received && requireReceiver)
            Log.Error($"SendMessage {methodName} has no receiver on {name}");
    }

    /// <summary>The active object with that name, or the object at a "a/b/c" path from a root.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        var scenes = GameEngine.Current.Scenes;
        if (nameOrPath.Contains('/'))
        {
            // For "/ui/menu/ok" the root name is "ui" and "menu/ok" is looked up below it.
            var trimmed = nameOrPath.TrimStart('/');
            var slash = trimmed.IndexOf('/');
            var rootName = trimmed[..slash];
            // Several roots can share a name, so the search moves on when one lacks the path or
            // its target is inactive.
            foreach (var root in scenes.RootObjects())
            {
                if (root.Name != rootName) continue;
                var found = root.Transform.Find(trimmed[(slash + 1)..]);
                if (found is not null && found.GameObject.ActiveInHierarchy) return found.GameObject;
            }
            return null;
        }
        return scenes.AllObjects(false).FirstOrDefault(g => g.Name == nameOrPath);
    }

    public static GameObject? FindWithTag(string tag) =>
        GameEngine.Current.Scenes.AllObjects(false).FirstOrDefault(g => g.Tag == tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        GameEngine.Current.Scenes.AllObjects(false).Where(g => g.Tag == tag).ToArray();

    /// <summary>
    /// Changes the flag alone: ActiveInHierarchy stays as it was and no callbacks run until the
    /// lifecycle refreshes activation.
    /// </summary>
    internal void SetActiveSelfInternal(bool value) => activeSelf = value;
}

/// <summary>Looks up message receivers by name once per type.</summary>
internal static class MessageMethods
{
    private static readonly Dictionary<(Type, string, bool), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name, object? argument)
    {
        var key = (type, name, argument is not null);
        // The dictionary is static and shared by all callers, so lookup and fill happen under one
        // lock. Misses are stored as null and not searched for again.
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var cached)) return cached;
            MethodInfo? found = null;
            // Walks from the most derived type upwards one level at a time, because reflection on
            // a derived type does not return private methods of its bases. The first level with a
            // usable method wins.
            for (var t = type; t is not null && found is null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && (argument is null || ps[0].ParameterType.IsInstanceOfType(argument))))
                    {
                        found = m;
                        // An exact parameter count ends the search of this level; otherwise the
                        // match is kept as a fallback. With argument 5 and both Hit() and Hit(int)
                        // declared, Hit(int) is chosen whichever comes first; with a null
                        // argument, Hit() is.
                        if (ps.Length == (argument is null ? 0 : 1)) break;
                    }
                }
            }
            Cache[key] = found;
            return found;
        }
    }
}
