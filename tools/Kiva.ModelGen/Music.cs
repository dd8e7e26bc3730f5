/*
 * Turns a list of notes into the bytes of a complete WAV file: Loop appends samples note by note,
 * then writes a 44-byte header and the samples. Both tunes last eight beats, 4 s at the default
 * tempo.
 */
namespace Kiva.ModelGen;

/// <summary>Short background loops for the group actions, synthesised as 16-bit mono WAV.</summary>
public static class Music
{
    private const int Rate = 22050;

    /// <summary>A bouncy four-bar tune at 120 beats a minute: (semitone from A4 or null for a rest, beats).</summary>
    public static readonly (int? Note, float Beats)[] Dance =
    [
        (3, 0.5f), (7, 0.5f), (10, 0.5f), (7, 0.5f), (5, 0.5f), (8, 0.5f), (12, 1f),
        (3, 0.5f), (7, 0.5f), (10, 0.5f), (12, 0.5f), (10, 1f), (null, 1f),
    ];

    public static readonly (int? Note, float Beats)[] Greet =
    [
        (0, 1f), (4, 0.5f), (7, 0.5f), (12, 1f), (7, 1f), (9, 0.5f), (7, 0.5f), (4, 1f), (null, 2f),
    ];

    public static byte[] Loop((int? Note, float Beats)[] tune, float bpm = 120)
    {
        var samples = new List<short>();
        foreach (var (note, beats) in tune)
        {
            var n = (int)(beats * 60 / bpm * Rate);
            // Note 0 is A4 itself and still matches the pattern; only null gives 0, which yields
            // silent samples. Note 3 gives 440 * 2^(3/12), about 523 Hz.
            var f = note is { } k ? 440 * MathF.Pow(2, k / 12f) : 0;
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / Rate;
                // Rises over 200 samples, about 9 ms, to avoid a click, then decays.
                var env = MathF.Min(1, i / 200f) * MathF.Exp(-3f * t);
                var v = f == 0 ? 0 : env * (0.6f * MathF.Sin(2 * MathF.PI * f * t) + 0.25f * MathF.Sin(4 * MathF.PI * f * t));
                samples.Add((short)(v * 9000));
            }
        }
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Counts what follows this field: 36 header bytes plus two per sample.
        w.Write(36 + samples.Count * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Count * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
