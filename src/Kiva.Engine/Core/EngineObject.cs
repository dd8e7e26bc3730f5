using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// Base of everything that lives in the scene graph. A destroyed object stays a valid .NET reference but is
/// no longer alive; callers holding references test <see cref="IsAlive"/> (or <c>obj.Alive()</c> on a maybe-null
/// reference) rather than comparing with null.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextId);
    }

    public int InstanceId { get; private set; }

    public abstract string Name { get; set; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed { get; set; }

    /// <summary>Set by Destroy until the end-of-frame sweep takes the object.</summary>
    internal bool DestroyPending { get; set; }

    internal void AssignNewId() => InstanceId = Interlocked.Increment(ref nextId);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj.Alive()) return;
        GameEngine.Current.Lifecycle.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys the object now; its disable and destroy steps run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.Alive()) return;
        GameEngine.Current.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (or the root of the object's hierarchy) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (!obj.Alive()) return;
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        GameEngine.Current.Scenes.MoveToPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>Clones an object with its hierarchy; references inside the hierarchy point into the clone.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject =>
        HierarchyCloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        HierarchyCloner.Instantiate(original, parent, false, position, rotation);

    /// <summary>The first active component of the type in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        GameEngine.Current.Scenes.AllObjects(includeInactive).SelectMany(g => g.ComponentsView).OfType<T>().FirstOrDefault();

    /// <summary>Every component of the type on objects of the loaded scenes, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        GameEngine.Current.Scenes.AllObjects(includeInactive).SelectMany(g => g.ComponentsView).OfType<T>().ToArray();
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
