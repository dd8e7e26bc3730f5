/*
 * Turns a location into an address through the shared ContentLocations, then streams the response
 * into memory under both limits. ContentService creates one instance in Attach, disposes it in
 * Detach and checks hashes itself on the bytes returned. Bad status, size, timeout and transfer
 * errors surface as ContentOperationException, while the caller's own cancellation passes through
 * as OperationCanceledException.
 */
using System.Net;

namespace Kiva.Engine.Catalog;

/// <summary>
/// HTTP reads of catalogs and content files, off the main thread, each with a time limit and a size limit,
/// counting the bytes it receives into the operation's download status.
/// </summary>
internal sealed class ContentFetcher : IDisposable
{
    private const int ChunkBytes = 64 * 1024;

    /// <summary>
    /// The client's own timeout is off because Fetch sets a limit per read, which also covers the
    /// body.
    /// </summary>
    private readonly HttpClient http = new() { Timeout = Timeout.InfiniteTimeSpan };

    public ContentFetcher(ContentLocations locations) => Locations = locations;

    public ContentLocations Locations { get; }

    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>The bytes at a location; at most <paramref name="maxBytes"/> of them.</summary>
    public async Task<byte[]> Fetch(string location, long maxBytes, ContentOperation? progress, CancellationToken cancel)
    {
        var uri = Locations.Resolve(location);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        // One deadline spans headers and body together, so a slow but steady transfer still ends
        // when it expires.
        limit.CancelAfter(RequestTimeout);
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
                throw new ContentOperationException($"{location}: the content server answered {(int)response.StatusCode}");
            // Content-Length may be absent, so this only rejects early; the loop below enforces
            // the limit on bytes received.
            if (response.Content.Headers.ContentLength is { } length && length > maxBytes)
                throw new ContentOperationException($"{location}: {length} bytes is more than the {maxBytes} expected");
            await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[ChunkBytes];
            int read;
            while ((read = await stream.ReadAsync(chunk, limit.Token).ConfigureAwait(false)) > 0)
            {
                // Checked before writing: with a limit of 256 and 200 held, reading 56 passes and
                // 57 fails.
                if (buffer.Length + read > maxBytes)
                    throw new ContentOperationException($"{location}: more than the {maxBytes} bytes expected");
                buffer.Write(chunk, 0, read);
                progress?.AddDownloaded(read);
            }
            return buffer.ToArray();
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // Reached only if the caller's token is not cancelled, which leaves the time limit as
            // the cause.
            throw new ContentOperationException($"{location}: no answer within {RequestTimeout.TotalSeconds:0} s");
        }
        catch (HttpRequestException e)
        {
            throw new ContentOperationException($"{location} could not be reached: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new ContentOperationException($"{location}: the transfer broke off: {e.Message}", e);
        }
    }

    public void Dispose() => http.Dispose();
}
