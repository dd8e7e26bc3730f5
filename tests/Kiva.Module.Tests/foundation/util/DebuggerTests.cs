/*
 * Checks that Debugger formats and writes at three levels while enabled, and does no work at all
 * while disabled. LogCapture collects the output for comparison.
 */
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.foundation.util;

public sealed class DebuggerTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // EnableLog is static and outlives the test, so it is switched back on here even when an
        // assertion failed.
        Debugger.EnableLog = true;
        log.Dispose();
    }

    [Fact]
    public void Formats_at_each_level_while_on()
    {
        Debugger.Log("a{0}", 5);
        Debugger.LogWarning("w{0}{1}", 1, "x");
        Debugger.LogError("e");
        Assert.Equal(
            [(LogLevel.Info, "a5"), (LogLevel.Warning, "w1x"), (LogLevel.Error, "e")],
            log.Entries.Select(e => (e.Level, e.Message)));
    }

    [Fact]
    public void A_text_without_arguments_is_written_as_it_is_braces_and_all()
    {
        // Passing this text through string.Format would throw, because its braces are not valid
        // placeholders.
        Debugger.Log("用户重连解析数据{ \"gameStatus\": \"game\" }");
        Assert.Equal("用户重连解析数据{ \"gameStatus\": \"game\" }", Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void Writes_and_formats_nothing_while_off()
    {
        Debugger.EnableLog = false;
        var formatted = false;
        var probe = new FormatProbe(() => formatted = true);
        Debugger.Log("a{0}", probe);
        // "{0" is malformed and would throw if it were formatted; the probe likewise reports any
        // ToString call.
        Debugger.LogError("{0", probe);
        Assert.Empty(log.Entries);
        Assert.False(formatted);
    }

    private sealed class FormatProbe(Action onFormat)
    {
        public override string ToString()
        {
            onFormat();
            return "probe";
        }
    }
}
