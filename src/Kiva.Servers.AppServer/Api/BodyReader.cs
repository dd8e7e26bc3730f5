using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Kiva.Servers.AppServer.Api;

/// <summary>A body over its endpoint's limit: refused before more than the limit was read.</summary>
public sealed class BodyTooLargeException(long limit) : Exception($"the body is over {limit} bytes");

/// <summary>
/// Reads a call's body straight from the connection into pooled blocks and parses it from there into one copy of
/// its own: a body that says it is longer than the limit is refused before a byte is read, any other one as soon
/// as it passes the limit; the blocks go back to the pool as soon as the body is parsed.
/// </summary>
public static class BodyReader
{
    private const int BlockSize = 64 * 1024;

    // A pool of its own, holding at most a few megabytes: after a burst of large bodies the blocks beyond that go
    // back to the collector instead of staying in the shared pool.
    private static readonly ArrayPool<byte> Pool = ArrayPool<byte>.Create(BlockSize, maxArraysPerBucket: 64);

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
        try
        {
            if (blocks.Length == 0) return RequestBody.Empty;
            var root = Read(blocks.Sequence());
            if (root.ValueKind is JsonValueKind.Null) return RequestBody.Empty;
            if (root.ValueKind != JsonValueKind.Object) throw ApiError.BadRequest("body");
            RequireUniqueMembers(root);
            return new RequestBody(root);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            throw ApiError.BadRequest("body");
        }
        finally
        {
            // The document holds a copy of its own: the blocks go back at once.
            blocks.Dispose();
        }
    }

    /// <summary>The body's value, copied once into memory of its own that the collector frees (the shared pool
    /// would keep the buffers of a burst of large bodies). A JSON text holding JSON is unescaped and read again.</summary>
    private static JsonElement Read(ReadOnlySequence<byte> body)
    {
        var reader = new Utf8JsonReader(body);
        if (!reader.Read()) throw new JsonException("no value");
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = new byte[reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length];
            var length = reader.CopyString(text);
            if (reader.Read()) throw new JsonException("more than one value");
            var inner = new Utf8JsonReader(text.AsSpan(0, length));
            return Whole(ref inner);
        }
        reader = new Utf8JsonReader(body);
        return Whole(ref reader);
    }

    private static JsonElement Whole(ref Utf8JsonReader reader)
    {
        var value = JsonElement.ParseValue(ref reader);
        if (reader.Read()) throw new JsonException("more than one value");
        return value;
    }

    /// <summary>A member named twice in one object refuses the body: which of the two counts would be a guess.</summary>
    private static void RequireUniqueMembers(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var member in element.EnumerateObject())
                {
                    if (!names.Add(member.Name)) throw new JsonException($"the member {member.Name} is named twice");
                    RequireUniqueMembers(member.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) RequireUniqueMembers(item);
                break;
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
                    _arrays.Add(Pool.Rent(BlockSize));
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
            foreach (var array in _arrays) Pool.Return(array);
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
