namespace Kiva.BattleArt.Fight;

/// <summary>A small linear congruential generator, so scattered details and noise come out the same on every run.</summary>
internal static class Seeded
{
    /// <summary>The next number in [0, 1).</summary>
    public static float Next(ref uint state)
    {
        state = state * 1664525u + 1013904223u;
        return (state >> 8) / 16777216f;
    }
}
