namespace SceneLink.Transport;

/// <summary>
/// A byte stream kept in chunks of <see cref="ChunkSize"/> bytes: written at the end of the last chunk, read from
/// <see cref="FirstIndex"/> of the first. Emptied chunks are kept as spares for later writes.
/// </summary>
public sealed class CircularBuffer
{
    public const int ChunkSize = 8192;

    private readonly Queue<byte[]> bufferQueue = new();
    private readonly Queue<byte[]> bufferCache = new();
    private byte[]? lastBuffer;

    /// <summary>Read position in the first chunk.</summary>
    public int FirstIndex { get; set; }

    /// <summary>Write position in the last chunk.</summary>
    public int LastIndex { get; set; }

    public long Length => bufferQueue.Count == 0 ? 0 : (long)ChunkSize * (bufferQueue.Count - 1) + LastIndex - FirstIndex;

    public byte[] First
    {
        get
        {
            if (bufferQueue.Count == 0)
                AddLast();
            return bufferQueue.Peek();
        }
    }

    public byte[] Last
    {
        get
        {
            if (bufferQueue.Count == 0)
                AddLast();
            return lastBuffer!;
        }
    }

    /// <summary>Appends a chunk, a spare one when there is one. The first chunk starts both positions afresh.</summary>
    public void AddLast()
    {
        if (bufferQueue.Count == 0)
            FirstIndex = LastIndex = 0;
        var chunk = bufferCache.Count > 0 ? bufferCache.Dequeue() : new byte[ChunkSize];
        bufferQueue.Enqueue(chunk);
        lastBuffer = chunk;
    }

    public void RemoveFirst()
    {
        bufferCache.Enqueue(bufferQueue.Dequeue());
        if (bufferQueue.Count == 0)
            lastBuffer = null;
    }

    /// <summary>Takes up to <paramref name="count"/> bytes from the front and returns how many it took.</summary>
    public int Read(byte[] buffer, int offset, int count)
    {
        if (buffer.Length < offset + count)
            throw new ArgumentException($"buffer length < count, buffer length: {buffer.Length} {offset} {count}");
        count = (int)Math.Min(count, Length);
        int done = 0;
        while (done < count)
        {
            int n = Math.Min(count - done, ChunkSize - FirstIndex);
            Array.Copy(First, FirstIndex, buffer, offset + done, n);
            FirstIndex += n;
            done += n;
            if (FirstIndex == ChunkSize)
            {
                FirstIndex = 0;
                RemoveFirst();
            }
        }
        return count;
    }

    public void Write(byte[] buffer, int offset, int count)
    {
        int done = 0;
        while (done < count)
        {
            var chunk = WritableChunk();
            int n = Math.Min(count - done, ChunkSize - LastIndex);
            Array.Copy(buffer, offset + done, chunk, LastIndex, n);
            LastIndex += n;
            done += n;
        }
    }

    /// <summary>Appends the stream's bytes from its position to its end.</summary>
    public void Write(Stream stream)
    {
        while (true)
        {
            var chunk = WritableChunk();
            int n = stream.Read(chunk, LastIndex, ChunkSize - LastIndex);
            if (n <= 0)
                return;
            LastIndex += n;
        }
    }

    private byte[] WritableChunk()
    {
        if (bufferQueue.Count == 0)
            AddLast();
        else if (LastIndex == ChunkSize)
        {
            AddLast();
            LastIndex = 0;
        }
        return lastBuffer!;
    }
}
