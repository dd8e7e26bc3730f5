namespace Kiva.Engine;

/// <summary>Source-to-clone pairs of one instantiation, for remapping references into the clone.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject source, EngineObject clone) => map[source] = clone;

    /// <summary>The clone of an object inside the cloned hierarchy, or the object itself when it lies outside.</summary>
    public T Map<T>(T obj) where T : EngineObject => map.TryGetValue(obj, out var c) ? (T)c : obj;

    public object? MapAny(object? obj) => obj is EngineObject e && map.TryGetValue(e, out var c) ? c : obj;

    public bool Contains(EngineObject obj) => map.ContainsKey(obj);
}

/// <summary>A field value that knows how to copy itself into a clone (events start without listeners, for instance).</summary>
public interface ICloneForInstance
{
    object CloneFor(CloneMap map);
}
