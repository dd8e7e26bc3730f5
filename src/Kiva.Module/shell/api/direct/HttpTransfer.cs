using System.Net.Http.Headers;
using System.Text;

namespace Net.Http.Direct;

/// <summary>One HTTP request performed in the background and polled once per frame, the way the engine's web
/// requests are: done or failed, then the status and the body text.</summary>
public sealed class HttpTransfer : IDisposable
{
    private static readonly System.Net.Http.HttpClient Shared = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<(int Status, string Text)> _task;

    public HttpTransfer(string method, string url, IReadOnlyList<(string Name, string Value)> headers, byte[]? body, TimeSpan timeout)
    {
        Address = url;
        _cancel.CancelAfter(timeout);
        _task = Send(method, url, headers, body, _cancel.Token);
    }

    private static async Task<(int, string)> Send(string method, string url, IReadOnlyList<(string Name, string Value)> headers,
        byte[]? body, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        if (body is not null) request.Content = new ByteArrayContent(body);
        foreach (var (name, value) in headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                request.Content ??= new ByteArrayContent([]);
                request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
            }
            else request.Headers.TryAddWithoutValidation(name, value);
        }
        using var response = await Shared.SendAsync(request, cancel).ConfigureAwait(false);
        var bytes = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        return ((int)response.StatusCode, Encoding.UTF8.GetString(bytes));
    }

    public string Address { get; }

    /// <summary>The request has an answer (of any status) or has failed.</summary>
    public bool isDone => _task.IsCompleted;

    /// <summary>The request got no answer: no connection, a time-out, or it was aborted.</summary>
    public bool isError => _task.IsFaulted || _task.IsCanceled;

    public string error => _task.Exception?.GetBaseException().Message ?? (_task.IsCanceled ? "Request timeout" : string.Empty);

    public int responseCode => _task.IsCompletedSuccessfully ? _task.Result.Status : 0;

    public string text => _task.IsCompletedSuccessfully ? _task.Result.Text : string.Empty;

    public void Abort() => _cancel.Cancel();

    public void Dispose()
    {
        Abort();
        _cancel.Dispose();
    }
}
