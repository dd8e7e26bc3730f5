namespace _Scripts.Logic.Config;

/// <summary>The rows of one table keyed by id in table order, filled once: a later text is ignored while
/// rows are held, and a text that fails leaves the table as it was.</summary>
internal sealed class IdTable<T>(string name, Func<T, int> id) where T : class
{
    private OrderedDictionary<int, T> _rows = new();

    public IReadOnlyDictionary<int, T> Rows => _rows;

    public bool HasRows => _rows.Count > 0;

    /// <summary>Parses the text and keeps the rows that <paramref name="keep"/> lets through; false when the
    /// table already held rows or the text was skipped.</summary>
    public bool Fill(string? text, bool skipEmptyText, Func<T, bool>? keep = null)
    {
        if (HasRows || text is null || (skipEmptyText && text.Length == 0)) return false;
        var rows = ConfigRows.Parse<T>(name, text);
        _rows = ConfigRows.ById(name, keep is null ? rows : rows.Where(keep), id);
        return true;
    }

    public T? Get(int key) => _rows.GetValueOrDefault(key);

    /// <summary>The row, or row 0 for an id the table lacks.</summary>
    public T? GetOrRow0(int key) => _rows.GetValueOrDefault(key) ?? _rows.GetValueOrDefault(0);

    /// <summary>The row at a place in table order.</summary>
    public T At(int index) => _rows.GetAt(index).Value;

    public List<int> Keys() => _rows.Keys.ToList();

    public void Reset() => _rows = new();
}
