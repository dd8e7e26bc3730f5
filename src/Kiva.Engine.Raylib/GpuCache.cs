using System.Runtime.CompilerServices;

namespace Kiva.Engine.Raylib;

/// <summary>
/// GPU copies of engine objects (meshes, textures), made on first draw, remade when the object's version
/// changes, and freed on the main thread once the object has been collected.
/// </summary>
internal sealed class GpuCache<TKey, TValue>(Func<TKey, TValue> create, Action<TValue> release, Func<TKey, int> versionOf)
    where TKey : class
{
    private sealed class Holder
    {
        public TValue Value = default!;
        public int Version;
    }

    private readonly ConditionalWeakTable<TKey, Holder> table = new();
    private readonly List<(WeakReference<TKey> Key, Holder Holder)> all = new();

    public TValue Get(TKey key)
    {
        var version = versionOf(key);
        if (table.TryGetValue(key, out var h))
        {
            if (h.Version == version) return h.Value;
            release(h.Value);
            h.Value = create(key);
            h.Version = version;
            return h.Value;
        }
        h = new Holder { Value = create(key), Version = version };
        table.Add(key, h);
        all.Add((new WeakReference<TKey>(key), h));
        return h.Value;
    }

    /// <summary>Frees the copies of objects that no longer exist.</summary>
    public void Sweep()
    {
        for (var i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Key.TryGetTarget(out _)) continue;
            release(all[i].Holder.Value);
            all.RemoveAt(i);
        }
    }

    public void Clear()
    {
        foreach (var (_, h) in all) release(h.Value);
        all.Clear();
        table.Clear();
    }
}
