namespace SceneLink.Transport.Kcp.Simulation;

/// <summary>What a simulated one-way link does to datagrams. Probabilities are per datagram, 0 to 1.</summary>
/// <param name="Loss">chance a datagram is dropped</param>
/// <param name="DelayMs">fixed one-way delay</param>
/// <param name="JitterMs">up to this much extra delay, uniformly drawn</param>
/// <param name="Duplication">chance a datagram arrives twice (the copy with its own delay)</param>
/// <param name="Reordering">chance a datagram is held back an extra delay, so that later ones overtake it</param>
public sealed record LinkConditions(double Loss = 0, int DelayMs = 0, int JitterMs = 0, double Duplication = 0, double Reordering = 0)
{
    public static readonly LinkConditions Perfect = new();
}
