namespace Kiva.Engine;

/// <summary>Short sounds made in code: a tap click, a soft pop and a two-note chime.</summary>
public static class SynthClips
{
    public const int Rate = 44100;

    /// <summary>A sine tone with a quick attack and an exponential fade.</summary>
    public static AudioClip Tone(string name, float hertz, float seconds, float volume = 0.5f, float decay = 8f)
    {
        var n = Math.Max(1, (int)(seconds * Rate));
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var attack = Math.Min(1f, t / 0.004f);
            samples[i] = volume * attack * MathF.Exp(-decay * t) * MathF.Sin(2f * MathF.PI * hertz * t);
        }
        return AudioClip.Create(name, samples, 1, Rate);
    }

    public static AudioClip Click() => Tone("click", 1800f, 0.05f, 0.4f, 60f);

    /// <summary>A falling-pitch blip, as for a bubble or a tag landing.</summary>
    public static AudioClip Pop()
    {
        var n = (int)(0.12f * Rate);
        var samples = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            phase += 2f * MathF.PI * (900f - 4000f * t) / Rate;
            samples[i] = 0.45f * MathF.Exp(-25f * t) * MathF.Sin(phase);
        }
        return AudioClip.Create("pop", samples, 1, Rate);
    }

    public static AudioClip Chime()
    {
        var a = Tone("a", 880f, 0.6f, 0.35f, 5f).Samples;
        var b = Tone("b", 1318.5f, 0.6f, 0.35f, 5f).Samples;
        var offset = (int)(0.12f * Rate);
        var samples = new float[offset + b.Length];
        for (var i = 0; i < a.Length; i++) samples[i] += a[i];
        for (var i = 0; i < b.Length; i++) samples[offset + i] += b[i];
        return AudioClip.Create("chime", samples, 1, Rate);
    }
}
