/*
 * Pins down how version text is parsed into byte components, printed again and compared. Parsing
 * doesn't throw on a bad component but logs it and uses 0.
 */
using Kiva.Module.Tests.Support;
using Logic.ResMgr;

namespace Kiva.Module.Tests.resources.resmgr;

public sealed class VersionDataTests
{
    /// <summary>
    /// A component must fit a byte: "x" and 256 both become 0, while null and empty text print as
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.2.x", "1.2.0")]
    [InlineData("1.256.0", "1.0.0")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void AVersionPrintsItsComponents(string? text, string printed) => Assert.Equal(printed, new VersionData(text).ToString());

    [Fact]
    public void AComponentThatIsNoByteIsLogged()
    {
        using var log = new LogCapture();
        _ = new VersionData("1.2.x");
        Assert.Contains(log.Messages(Kiva.Engine.LogLevel.Info), m => m.StartsWith("try to parse x to Byte fail.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Versions of different length are neither greater nor less, so false from both comparisons
    /// doesn't prove that two versions are equal.
    /// </summary>
    [Theory]
    [InlineData("1.0.9", "1.1.0", false, true)]
    [InlineData("1.1.0", "1.0.9", true, false)]
    [InlineData("2.0.0", "1.9.9", true, false)]
    [InlineData("1.2.0", "1.2.0", false, false)]
    [InlineData("1.2", "1.2.0", false, false)]
    [InlineData("1.2.0", "1.2", false, false)]
    public void VersionsCompareComponentByComponentOnlyAtTheSameLength(string a, string b, bool greater, bool less)
    {
        Assert.Equal(greater, new VersionData(a).IsGreatThen(new VersionData(b)));
        Assert.Equal(less, new VersionData(a).IsLessThen(new VersionData(b)));
    }
}
