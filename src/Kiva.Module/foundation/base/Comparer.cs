/*
 * Wraps two delegates, null-checked in Create, as an equality comparer; items the equality
 * delegate calls equal must get the same hash, or hashed collections will miss matches.
 */
namespace Infrastructure;

/// <summary>An equality comparer made of a hash function and an equality function.</summary>
public sealed class Comparer<T> : IEqualityComparer<T>
{
    private readonly Func<T, int> _getHashCode;
    private readonly Func<T, T, bool> _equality;

    private Comparer(Func<T, int> getHashCode, Func<T, T, bool> equality)
    {
        _getHashCode = getHashCode;
        _equality = equality;
    }

    public static IEqualityComparer<T> Create(Func<T, int>? getHashCode, Func<T, T, bool>? equality)
    {
        ArgumentNullException.ThrowIfNull(getHashCode);
        ArgumentNullException.ThrowIfNull(equality);
        return new Comparer<T>(getHashCode, equality);
    }

    /// <summary>
    /// Nulls go straight to the supplied delegate, which has to handle them itself.
    /// </summary>
    public bool Equals(T? x, T? y) => _equality(x!, y!);

    public int GetHashCode(T obj) => _getHashCode(obj);
}
