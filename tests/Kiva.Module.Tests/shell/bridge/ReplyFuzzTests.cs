/*
 * Feeds 3000 mutated texts per seed to the module's bridge reading and checks that no exception
 * escapes it.
 */
using Kiva.Bench.BridgeFuzz;
using Kiva.Engine;
using NativeBridge;

namespace Kiva.Module.Tests.shell.bridge;

public class ReplyFuzzTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void NoMutatedReplyOrPushEscapesTheModulesReading(int seed)
    {
        using var logs = new LogCapture();
        var result = BridgeFuzzer.FuzzModule(seed, 3000);

        Assert.Empty(result.Escapes);
        // At least 100 texts must be read and at least 100 dropped, so neither path goes untested.
        Assert.InRange(result.Read, 100, result.Inputs - 100);
        Assert.InRange(result.Records, 1, result.Read);
        // Every text that was dropped said so.
        Assert.True(logs.Messages(LogLevel.Error).Count(m => m == NativeDataManager.FormatError) >= result.Inputs - result.Read);
    }
}
