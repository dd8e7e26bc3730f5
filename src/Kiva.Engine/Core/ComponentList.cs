namespace Kiva.Engine;

/// <summary>
/// An insertion-ordered set of components that tolerates removal while it is being walked: removed slots
/// are blanked and squeezed out between walks.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component?> items = new();
    private readonly Dictionary<Component, int> index = new(ReferenceEqualityComparer.Instance);
    private int holes;

    public int Count => index.Count;

    public void Add(Component c)
    {
        if (index.ContainsKey(c)) return;
        index[c] = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        if (!index.Remove(c, out var i)) return;
        items[i] = null;
        holes++;
    }

    public bool Contains(Component c) => index.ContainsKey(c);

    /// <summary>Calls <paramref name="action"/> for each member present when the walk starts and still present when reached.</summary>
    public void ForEach(Action<Component> action)
    {
        var n = items.Count;
        for (var i = 0; i < n; i++)
        {
            var c = items[i];
            if (c is not null) action(c);
        }
        if (holes > 16 && holes > items.Count / 2) Compact();
    }

    public List<Component> ToList() => items.Where(c => c is not null).Select(c => c!).ToList();

    private void Compact()
    {
        var live = items.Where(c => c is not null).ToList();
        items.Clear();
        index.Clear();
        foreach (var c in live) Add(c!);
        holes = 0;
    }
}
