using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Kiva.Servers.AppServer.Api;

/// <summary>A body over its endpoint's limit: refused before more than the limit was read.</summary>
public sealed class BodyTooLargeException(long limit) : Exception($"the body is over {limit} bytes");

/// <summary>
/// Reads a call's body once, straight from the connection into pooled blocks, and parses it from there: a body
/// that says it is longer than the limit is refused before a byte is read, any other one as soon as it passes
/// the limit. The blocks go back to the pool when the body is disposed.
/// </summary>
public static class BodyReader
{
    private const int BlockSize = 64 * 1024;
    private static readonly JsonDocumentOptions Reading = new() { AllowDuplicateProperties = false };

    /// <summary>The body as JSON: empty means {}; a JSON text holding JSON (as the model upload sends) is read
    /// once more; anything but an object is refused.</summary>
    public static async Task<RequestBody> ReadAsync(HttpRequest request, long limit, CancellationToken cancel)
    {
        if (request.ContentLength > limit) throw new BodyTooLargeException(limit);
        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = limit;
        var blocks = new Blocks();
        try
        {
            await blocks.FillAsync(request.Body, limit, cancel);
            return Parse(blocks);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            blocks.Dispose();
            throw new BodyTooLargeException(limit);
        }
        catch
        {
            blocks.Dispose();
            throw;
        }
    }

    private static RequestBody Parse(Blocks blocks)
    {
        if (blocks.Length == 0)
        {
            blocks.Dispose();
            return RequestBody.Empty;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(blocks.Sequence(), Reading);
        }
        catch (JsonException)
        {
            throw ApiError.BadRequest("body");
        }
        var owner = new Owner(doc, blocks);
        try
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.String)
            {
                var inner = JsonDocument.Parse(root.GetString()!, Reading);
                owner.Dispose();
                owner = new Owner(inner, null);
                root = inner.RootElement;
            }
            if (root.ValueKind is JsonValueKind.Null)
            {
                owner.Dispose();
                return RequestBody.Empty;
            }
            if (root.ValueKind != JsonValueKind.Object) throw ApiError.BadRequest("body");
            return new RequestBody(root, owner);
        }
        catch (Exception e)
        {
            owner.Dispose();
            if (e is JsonException or InvalidOperationException or ArgumentException) throw ApiError.BadRequest("body");
            throw;
        }
    }

    /// <summary>The document and the blocks under it, given back together.</summary>
    private sealed class Owner(JsonDocument doc, Blocks? blocks) : IDisposable
    {
        public void Dispose()
        {
            doc.Dispose();
            blocks?.Dispose();
        }
    }

    /// <summary>Pooled blocks filled in order; the body is the first <see cref="Length"/> bytes of them.</summary>
    private sealed class Blocks : IDisposable
    {
        private readonly List<byte[]> _arrays = [];

        public long Length { get; private set; }

        public async Task FillAsync(Stream body, long limit, CancellationToken cancel)
        {
            while (true)
            {
                var used = _arrays.Count == 0 ? BlockSize : (int)(Length - (long)(_arrays.Count - 1) * BlockSize);
                if (used == BlockSize)
                {
                    _arrays.Add(ArrayPool<byte>.Shared.Rent(BlockSize));
                    used = 0;
                }
                // One byte past the limit is enough to know that the body is too large.
                var room = (int)Math.Min(BlockSize - used, limit + 1 - Length);
                var read = await body.ReadAsync(_arrays[^1].AsMemory(used, room), cancel);
                if (read == 0) return;
                Length += read;
                if (Length > limit) throw new BodyTooLargeException(limit);
            }
        }

        public ReadOnlySequence<byte> Sequence()
        {
            if (_arrays.Count == 1) return new ReadOnlySequence<byte>(_arrays[0], 0, (int)Length);
            Segment? first = null, last = null;
            for (long start = 0; start < Length; start += BlockSize)
            {
                var segment = new Segment(_arrays[(int)(start / BlockSize)].AsMemory(0, (int)Math.Min(BlockSize, Length - start)), start);
                if (last is null) first = segment;
                else last.Append(segment);
                last = segment;
            }
            return new ReadOnlySequence<byte>(first!, 0, last!, last!.Memory.Length);
        }

        public void Dispose()
        {
            foreach (var array in _arrays) ArrayPool<byte>.Shared.Return(array);
            _arrays.Clear();
        }
    }

    private sealed class Segment : ReadOnlySequenceSegment<byte>
    {
        public Segment(ReadOnlyMemory<byte> memory, long runningIndex)
        {
            Memory = memory;
            RunningIndex = runningIndex;
        }

        public void Append(Segment next) => Next = next;
    }
}
