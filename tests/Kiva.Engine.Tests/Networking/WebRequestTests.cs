namespace Kiva.Engine.Tests.Networking;

public sealed class WebRequestTests
{
    private static WebRequest Finished(WebRequest request)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!request.isDone && DateTime.UtcNow < until) Thread.Yield();
        return request;
    }

    [Fact]
    public void ALocalFileIsReadWithFullProgress()
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, "hello");
        using var request = Finished(WebRequest.Get(WebRequest.FilePrefix + path));
        Assert.Equal("", request.error);
        Assert.Equal("hello", request.text);
        Assert.Equal(1f, request.downloadProgress);
        File.Delete(path);
    }

    // A main thread may carry a context of its own that only a frame pumps; a transfer made there must not
    // wait for it (nor stay counted as under way when nothing pumps it any more).
    [Fact]
    public void ATransferRunsWhateverContextItIsMadeIn()
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, "hello");
        var before = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(new NeverPumped());
        try
        {
            using var request = Finished(WebRequest.Get(WebRequest.FilePrefix + path));
            Assert.Equal("hello", request.text);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(before);
            File.Delete(path);
        }
    }

    private sealed class NeverPumped : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state)
        {
        }
    }

    [Theory]
    [InlineData("file:///no/such/file")]
    [InlineData("http://127.0.0.1:1/refused")]
    public void AFailedTransferHasAnErrorAndNoBytes(string url)
    {
        using var request = Finished(WebRequest.Get(url));
        Assert.NotEqual("", request.error);
        Assert.Null(request.bytes);
        Assert.Equal("", request.text);
    }
}
