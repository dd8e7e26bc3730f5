using Kiva.Engine;

namespace Kiva.BattleArt;

/// <summary>The battle home's sounds, synthesised: the background loop, the button click and the matching loop.</summary>
public static class Sounds
{
    public const int Rate = 22050;

    /// <summary>Eight seconds of four chords at 120 beats a minute: a soft pad, a plucked arpeggio and a light kick; it loops seamlessly.</summary>
    public static AudioClip LobbyMusic()
    {
        float[][] chords = [[261.63f, 329.63f, 392f], [196f, 246.94f, 293.66f], [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f]];
        var samples = new float[8 * Rate];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            var chord = chords[(int)(t / 2) % 4];
            var pad = chord.Sum(f => Triangle(f * t)) / chord.Length;
            var eighth = t % 0.25f;
            var note = chord[(int)(t / 0.25f) % 3] * 2;
            var pluck = MathF.Sin(2 * MathF.PI * note * t) * MathF.Exp(-14 * eighth);
            var beat = t % 0.5f;
            var kick = MathF.Sin(2 * MathF.PI * (55 + 90 * MathF.Exp(-30 * beat)) * beat) * MathF.Exp(-18 * beat);
            samples[i] = 0.16f * pad + 0.14f * pluck + 0.22f * kick;
        }
        return AudioClip.Create("lobby_bgm", samples, 1, Rate);
    }

    public static AudioClip Click()
    {
        var samples = new float[(int)(0.07f * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            samples[i] = 0.5f * MathF.Exp(-70 * t) * (MathF.Sin(2 * MathF.PI * 1400 * t) + 0.5f * MathF.Sin(2 * MathF.PI * 2100 * t));
        }
        return AudioClip.Create("button_click", samples, 1, Rate);
    }

    /// <summary>Two seconds of four rising pings, as a radar that searches.</summary>
    public static AudioClip MatchingLoop()
    {
        var samples = new float[2 * Rate];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            var k = (int)(t / 0.5f);
            var local = t - k * 0.5f;
            var f = 660 * MathF.Pow(1.12f, k);
            samples[i] = 0.35f * MathF.Exp(-9 * local) * MathF.Sin(2 * MathF.PI * f * local);
        }
        return AudioClip.Create("matching_loop", samples, 1, Rate);
    }

    private static float Triangle(float cycles)
    {
        var x = cycles - MathF.Floor(cycles);
        return 4 * MathF.Abs(x - 0.5f) - 1;
    }
}
