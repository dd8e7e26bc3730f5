using Kiva.Bench.BridgeFuzz;

namespace Kiva.Host.Tests.Bridge;

public class RequestFuzzTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void NoMutatedRequestEscapesTheHostsReading(int seed)
    {
        using var logs = new LogCapture();
        var result = BridgeFuzzer.FuzzHost(seed, 3000);

        Assert.Empty(result.Escapes);
        // The mutations keep some requests readable, so the members' reading is tried too.
        Assert.InRange(result.Read, 100, result.Inputs - 100);
    }
}
