/*
 * A copy's active flag is its only in-use mark: spawning picks an inactive copy or makes one, and
 * unspawning switches it off while it stays in the list.
 */
using Kiva.Engine;

namespace AvatarModule.Scripts;

/// <summary>The copies of one template, in creation order: active ones in use, inactive ones free.</summary>
public sealed class Subpool(GameObject? template)
{
    public readonly List<GameObject> pool = new();

    public string name => template?.Name ?? string.Empty;

    public GameObject? SubPoolSpawn()
    {
        // Destroyed copies stay in the list, so they must be skipped before their active flag is
        // read.
        var copy = pool.FirstOrDefault(g => g.Alive() && !g.ActiveSelf);
        if (copy is null)
        {
            if (template is null) return null;
            copy = EngineObject.Instantiate(template);
            pool.Add(copy);
        }
        copy.SetActive(true);
        // Activation comes first, so the component is told while its object is active;
        // SubPoolUnSpawn keeps the mirrored order.
        copy.GetComponent<IControl>()?.Spawn();
        return copy;
    }

    public void SubPoolUnSpawn(GameObject go)
    {
        go.GetComponent<IControl>()?.UnSpawn();
        go.SetActive(false);
    }

    public void SubPoolUnSpawnAll()
    {
        // The copies are gathered into an array first, because an UnSpawn callback that adds to
        // the pool would otherwise break the running enumeration.
        foreach (var g in pool.Where(g => g.Alive() && g.ActiveSelf).ToArray()) SubPoolUnSpawn(g);
    }

    public bool SubPoolContains(GameObject go) => pool.Contains(go);
}
