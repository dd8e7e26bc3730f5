using Kiva.Servers.Battle.AppLink;

namespace Kiva.Servers.Battle.Grains;

/// <summary>What came of taking the fees: all paid, or the one whose balance is too low, or why the app server
/// could not say.</summary>
[GenerateSerializer, Immutable, Alias("kiva.battle.Fees")]
public readonly record struct Fees(long? Poor, string? Failure)
{
    public bool Paid => Poor is null && Failure is null;
}

/// <summary>Entry fees: taken before a battle is made, given back when it cannot be.</summary>
internal sealed class FeeDesk(IAppServerLink app, BattleRules rules, Action<string>? log)
{
    /// <summary>Charges every person the entry fee, giving back what was taken when one cannot pay or the app
    /// server fails; a failed call is never taken for a balance too low.</summary>
    public async Task<Fees> ChargeAllAsync(IReadOnlyList<long> people)
    {
        if (rules.EntryFee <= 0) return new(null, null);
        var paid = new List<long>();
        Fees outcome = new(null, null);
        foreach (var uid in people)
        {
            try
            {
                if (await app.ChargeAsync(uid, rules.EntryFee))
                {
                    paid.Add(uid);
                    continue;
                }
                outcome = new(uid, null);
            }
            catch (Exception e)
            {
                outcome = new(null, $"{e.GetType().Name}: {e.Message}");
            }
            break;
        }
        if (!outcome.Paid) await CreditAllAsync(paid);
        return outcome;
    }

    /// <summary>Gives fees back; one that cannot be given back is logged with its user.</summary>
    public async Task CreditAllAsync(IEnumerable<long> people)
    {
        if (rules.EntryFee <= 0) return;
        foreach (var uid in people)
        {
            try
            {
                await app.CreditAsync(uid, rules.EntryFee);
            }
            catch (Exception e)
            {
                log?.Invoke($"battle server: the fee of user {uid} could not be given back: {e.Message}");
            }
        }
    }
}
