namespace Kiva.Servers.Battle.AppLink;

/// <summary>
/// What the battle server needs of the app server. The battle server keeps no users of its own: tokens, names,
/// outfits, items, balances and the results of battles all live there.
/// </summary>
public interface IAppServerLink
{
    /// <summary>The user of an access token; none for a missing or unknown token.</summary>
    Task<long?> VerifyTokenAsync(string token, CancellationToken cancel = default);

    /// <summary>A person as a battle shows them; none when the app server does not know them.</summary>
    Task<FighterProfile?> FighterAsync(long uid, CancellationToken cancel = default);

    /// <summary>The robot opponent.</summary>
    Task<FighterProfile> RobotAsync(CancellationToken cancel = default);

    /// <summary>Takes an entry fee; false when the balance does not hold it. A call that fails throws.</summary>
    Task<bool> ChargeAsync(long uid, long amount, CancellationToken cancel = default);

    /// <summary>Gives a fee back.</summary>
    Task CreditAsync(long uid, long amount, CancellationToken cancel = default);

    /// <summary>Stores a finished battle and pays its rewards; the same battle twice is stored once.</summary>
    Task RecordAsync(BattleResult result, CancellationToken cancel = default);
}
