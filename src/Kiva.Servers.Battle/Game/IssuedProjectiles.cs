namespace Kiva.Servers.Battle.Game;

/// <summary>
/// The projectile ids this server issued to one fighter's throws, and whether a hit of each was counted. Only the
/// newest throws are kept: a hit is reported while its projectile flies, so a client that floods throws cannot
/// grow what a battle holds.
/// </summary>
internal sealed class IssuedProjectiles
{
    /// <summary>Far more throws than can fly at once, a prop's cooldown between two.</summary>
    public const int Kept = 128;

    private readonly Dictionary<string, bool> _counted = new(StringComparer.Ordinal);
    private readonly Queue<string> _order = new();

    public void Add(string projectile)
    {
        if (_order.Count == Kept) _counted.Remove(_order.Dequeue());
        _order.Enqueue(projectile);
        _counted[projectile] = false;
    }

    /// <summary>True the first time a hit of a kept projectile is reported; its thrower's opponent is its only target.</summary>
    public bool TryCount(string projectile)
    {
        if (!_counted.TryGetValue(projectile, out var counted) || counted) return false;
        _counted[projectile] = true;
        return true;
    }
}
