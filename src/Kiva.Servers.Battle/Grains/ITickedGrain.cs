using Orleans.Concurrency;

namespace Kiva.Servers.Battle.Grains;

/// <summary>A grain stepped by its own timer (<see cref="GrainPulse"/>) on the server's clock.</summary>
[Alias("kiva.battle.ITickedGrain")]
public interface ITickedGrain : IGrainWithIntegerKey
{
    /// <summary>What time does: whatever became due since the last tick.</summary>
    [OneWay, Alias("tick")]
    Task TickAsync();

    /// <summary>Answers once everything queued before it here has run, a tick that is due too.</summary>
    [Alias("settle")]
    Task SettleAsync();
}
