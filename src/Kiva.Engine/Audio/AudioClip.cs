namespace Kiva.Engine;

/// <summary>Sound in memory: interleaved samples from -1 to 1.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    /// <summary>Interleaved samples: frame 0 of every channel, then frame 1, and so on.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => (float)FrameCount / Frequency;

    /// <summary>Counts changes so a backend knows when to upload again.</summary>
    public int Version { get; private set; }

    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "1 to 8 channels");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), "1 kHz to 384 kHz");
        var whole = samples.Length - samples.Length % channels;
        return new AudioClip(name, samples[..whole], channels, frequency);
    }

    /// <summary>Replaces samples from <paramref name="offsetFrames"/> on.</summary>
    public void SetData(ReadOnlySpan<float> data, int offsetFrames)
    {
        var start = offsetFrames * Channels;
        if (start < 0 || start > Samples.Length) throw new ArgumentOutOfRangeException(nameof(offsetFrames));
        data[..Math.Min(data.Length, Samples.Length - start)].CopyTo(Samples.AsSpan(start));
        Version++;
    }
}
