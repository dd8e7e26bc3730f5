using System.Net;
using System.Text;

namespace Kiva.Engine;

/// <summary>
/// One transfer run in the background and polled once per frame: an HTTP(S) GET or form POST, or a read of a
/// local file (a "file:///" address or a rooted path). It reports whether it is done, its download progress from 0 to 1 (for a
/// body of unknown length a value that grows as bytes arrive), an error text
/// (empty when it went well; an HTTP status other than 2xx is an error too), the bytes and their UTF-8 text.
/// Disposing it aborts it. <see cref="InFlight"/> counts the transfers of the whole process still under way,
/// so tests can wait for the network before they step the next frame.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string FilePrefix = "file:///";

    /// <summary>Bodies larger than this are refused: a transfer never holds more than this in memory.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    private const int ChunkBytes = 16 * 1024;

    /// <summary>Bytes at which a body of unknown length reports half its progress.</summary>
    private const long UnknownLengthScale = 1024 * 1024;

    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };
    private static int inFlight;

    private readonly CancellationTokenSource cancel = new();
    private long received;
    private long expected = -1;
    private volatile bool done;
    private byte[]? body;
    private string errorText = string.Empty;
    private int status;

    private WebRequest(string url, HttpContent? form)
    {
        Url = url;
        Interlocked.Increment(ref inFlight);
        // On the pool, whatever context the caller's thread has: one pumped only by frames would hold the start
        // back, or forever once nothing pumps it.
        _ = Task.Run(() => Run(form));
    }

    public static int InFlight => Volatile.Read(ref inFlight);

    public string Url { get; }

    public static WebRequest Get(string url) => new(url, null);

    /// <summary>A POST of URL-encoded form fields.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new(url, new FormUrlEncodedContent(fields));

    public bool isDone => done;

    public float downloadProgress
    {
        get
        {
            if (done) return 1f;
            var total = Interlocked.Read(ref expected);
            var got = Interlocked.Read(ref received);
            if (total > 0) return Math.Min(1f, (float)got / total);
            // No length was announced (a chunked body): the share is unknown, so the value grows with every byte
            // and stays below 1 until the end; one that stood at 0 made a watcher take a moving transfer for stalled.
            return got == 0 ? 0f : (float)((double)got / (got + UnknownLengthScale));
        }
    }

    /// <summary>Empty while under way and when the transfer succeeded.</summary>
    public string error => done ? errorText : string.Empty;

    public int responseCode => done ? status : 0;

    /// <summary>The bytes received, once done without error; null before and after a failure.</summary>
    public byte[]? bytes => done && errorText.Length == 0 ? body : null;

    public string text => bytes is { } b ? Encoding.UTF8.GetString(b) : string.Empty;

    public void Dispose()
    {
        if (!cancel.IsCancellationRequested) cancel.Cancel();
    }

    private async Task Run(HttpContent? form)
    {
        try
        {
            body = IsLocal ? await ReadFile() : await Fetch(form);
        }
        catch (OperationCanceledException)
        {
            errorText = "Request aborted";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            errorText = e.Message.Length > 0 ? e.Message : e.GetType().Name;
        }
        finally
        {
            form?.Dispose();
            done = true;
            Interlocked.Decrement(ref inFlight);
        }
    }

    /// <summary>A "file:///" address or a rooted local path.</summary>
    private bool IsLocal => Url.StartsWith(FilePrefix, StringComparison.OrdinalIgnoreCase) || (!Url.Contains("://", StringComparison.Ordinal) && Path.IsPathRooted(Url));

    private async Task<byte[]> ReadFile()
    {
        var path = Url.StartsWith(FilePrefix, StringComparison.OrdinalIgnoreCase) ? Uri.UnescapeDataString(Url[FilePrefix.Length..]) : Url;
        if (!Path.IsPathRooted(path)) path = "/" + path;
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, ChunkBytes, useAsync: true);
        status = 200;
        return await Copy(stream, stream.Length);
    }

    private async Task<byte[]> Fetch(HttpContent? form)
    {
        using var request = new HttpRequestMessage(form is null ? HttpMethod.Get : HttpMethod.Post, Url) { Content = form };
        using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
        status = (int)response.StatusCode;
        var length = response.Content.Headers.ContentLength ?? -1;
        await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        var bytes = await Copy(stream, length);
        if (response.StatusCode is < HttpStatusCode.OK or >= HttpStatusCode.MultipleChoices)
            errorText = $"HTTP/1.1 {status} {response.ReasonPhrase}";
        return bytes;
    }

    private async Task<byte[]> Copy(Stream stream, long length)
    {
        if (length > MaxBytes) throw new IOException($"{Url}: {length} bytes is more than a transfer may hold");
        Interlocked.Exchange(ref expected, length);
        using var buffer = new MemoryStream();
        var chunk = new byte[ChunkBytes];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBytes) throw new IOException($"{Url}: more bytes than a transfer may hold");
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref received, read);
        }
        return buffer.ToArray();
    }
}
