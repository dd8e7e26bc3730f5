/*
 * Spawn finds or creates the Subpool of a path and takes a copy from it; UnSpawn looks for the
 * pool that holds the object and hands it back there.
 */
using Infrastructure;
using Kiva.Engine;

namespace AvatarModule.Scripts;

/// <summary>Reusable copies of view templates, one pool per template path of the built-in resources.</summary>
public sealed class PoolManager : SingletonPersistent<PoolManager>
{
    public readonly Dictionary<string, Subpool> poolDic = new(StringComparer.Ordinal);

    public bool Register(string path)
    {
        var template = Resources.Load<GameObject>(path);
        // A path that loads nothing still gets a pool, whose spawns return null; Spawn then finds
        // the key and does not load again. Registering a path anew replaces its pool.
        poolDic[path] = new Subpool(template);
        return true;
    }

    public GameObject? Spawn(string path)
    {
        if (!poolDic.ContainsKey(path)) Register(path);
        return poolDic[path].SubPoolSpawn();
    }

    public void UnSpawn(GameObject go)
    {
        foreach (var p in poolDic.Values)
        {
            if (!p.SubPoolContains(go)) continue;
            p.SubPoolUnSpawn(go);
            return;
        }
    }

    public void ClearPool() => poolDic.Clear();
}
