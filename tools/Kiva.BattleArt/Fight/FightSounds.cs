/*
 * Computes the battle's sounds sample by sample as mono clips at one shared rate. Music fills its
 * own buffer, while the short effects pass a formula of time to Make, and Win and Fail go through
 * Notes, which builds such a formula from a list of pitches. Noise comes from a seeded state that
 * advances with each sample, so samples must be computed in order and come out the same on every
 * run.
 */
using Kiva.Engine;

namespace Kiva.BattleArt.Fight;

/// <summary>The battle's sounds, synthesised: its music loop, the throw, the clash, three hits, a win and a loss.</summary>
public static class FightSounds
{
    public const int Rate = 22050;

    /// <summary>Eight seconds at 140 beats a minute: a driving bass, off-beat stabs and a kick and snare; it loops seamlessly.</summary>
    public static AudioClip Music()
    {
        float[] roots = [110f, 98f, 87.31f, 98f];
        var samples = new float[8 * Rate];
        var beat = 60f / 140f;
        var loop = 8f;
        var noise = 11u;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            // The root changes every two seconds, so t = 5 gives index 2 and 87.31 Hz.
            var bar = (int)(t / 2) % 4;
            var root = roots[bar];
            var eighth = t % (beat / 2);
            var bass = Square(root * t) * MathF.Exp(-6 * eighth);
            var inBeat = t % beat;
            // The stab sounds only in the second half of a beat. Its tones are 4 and 5.04 times
            // the root, a ratio of 1.26, which is a major third.
            var stab = inBeat > beat / 2 ? (MathF.Sin(2 * MathF.PI * root * 4 * t) + MathF.Sin(2 * MathF.PI * root * 5.04f * t)) * MathF.Exp(-18 * (inBeat - beat / 2)) : 0;
            // The pitch starts at 160 Hz on the beat and settles towards 50 Hz, which gives the
            // drum its thump.
            var kick = MathF.Sin(2 * MathF.PI * (50 + 110 * MathF.Exp(-35 * inBeat)) * inBeat) * MathF.Exp(-14 * inBeat);
            var twoBeat = t % (2 * beat);
            var snare = twoBeat > beat ? Noise(ref noise) * MathF.Exp(-22 * (twoBeat - beat)) : 0;
            // Fades over 25 milliseconds at both ends, so the clip starts and finishes near
            // silence and the join does not click.
            var fade = MathF.Min(1, MathF.Min(t, loop - t) * 40);
            samples[i] = fade * (0.13f * bass + 0.07f * stab + 0.3f * kick + 0.09f * snare);
        }
        return AudioClip.Create("fight_bgm", samples, 1, Rate);
    }

    /// <summary>
    /// The sine arch is zero at both ends only while its 0.28 matches the duration passed to Make.
    /// </summary>
    public static AudioClip Throw() => Make("throw", 0.28f, (t, n) => Noise(ref n.State) * MathF.Sin(MathF.PI * t / 0.28f) * 0.45f *
        (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * (300 + 1800 * t) * t)));

    public static AudioClip Clash() => Make("clash", 0.35f, (t, _) => 0.4f * MathF.Exp(-12 * t) *
        (MathF.Sin(2 * MathF.PI * 1320 * t) + 0.6f * MathF.Sin(2 * MathF.PI * 1980 * t) + 0.3f * MathF.Sin(2 * MathF.PI * 2750 * t)));

    /// <summary>
    /// With time inside the bracket as well, the pitch heard falls twice as fast as the formula
    /// suggests: 520 - 1400t, so 240 Hz at 0.2 seconds.
    /// </summary>
    public static AudioClip HitHead() => Make("hit_head", 0.4f, (t, _) => 0.6f * MathF.Exp(-7 * t) * MathF.Sin(2 * MathF.PI * (520 - 700 * t) * t));

    public static AudioClip HitBody() => Make("hit_body", 0.3f, (t, n) => MathF.Exp(-16 * t) * (0.55f * MathF.Sin(2 * MathF.PI * (140 - 120 * t) * t) + 0.3f * Noise(ref n.State)));

    public static AudioClip HitLegs() => Make("hit_legs", 0.25f, (t, n) => MathF.Exp(-20 * t) * (0.45f * MathF.Sin(2 * MathF.PI * (240 - 200 * t) * t) + 0.25f * Noise(ref n.State)));

    /// <summary>A rising major arpeggio and a held chord.</summary>
    public static AudioClip Win() => Notes("win", [523.25f, 659.25f, 783.99f, 1046.5f], 0.12f, 0.9f);

    /// <summary>A falling minor line.</summary>
    public static AudioClip Fail() => Notes("fail", [392f, 349.23f, 311.13f, 261.63f], 0.2f, 0.7f);

    /// <summary>
    /// A class rather than a bare number, so that the wave delegates can advance the same state
    /// from one sample to the next.
    /// </summary>
    private sealed class NoiseState
    {
        public uint State = 7;
    }

    private static AudioClip Make(string name, float seconds, Func<float, NoiseState, float> wave)
    {
        var samples = new float[(int)(seconds * Rate)];
        var noise = new NoiseState();
        for (var i = 0; i < samples.Length; i++) samples[i] = wave((float)i / Rate, noise);
        return AudioClip.Create(name, samples, 1, Rate);
    }

    private static AudioClip Notes(string name, float[] notes, float step, float hold)
    {
        // The last note starts after all the steps and then rings for hold seconds: Win lasts 3 *
        // 0.12 + 0.9 = 1.26 seconds.
        var length = step * (notes.Length - 1) + hold;
        return Make(name, length, (t, _) =>
        {
            var sum = 0f;
            for (var k = 0; k < notes.Length; k++)
            {
                var start = k * step;
                if (t < start) continue;
                var local = t - start;
                var last = k == notes.Length - 1;
                // Earlier notes die away quickly to keep the line clear, while the last decays
                // slowly and is left ringing.
                var env = last ? MathF.Exp(-2.5f * local) : MathF.Exp(-9 * local);
                sum += env * (MathF.Sin(2 * MathF.PI * notes[k] * local) + 0.3f * MathF.Sin(4 * MathF.PI * notes[k] * local));
            }
            // The last thirtieth of a second fades to zero, since the final note is still sounding
            // there.
            return 0.3f * sum * MathF.Min(1, (length - t) * 30);
        });
    }

    private static float Square(float cycles) => cycles - MathF.Floor(cycles) < 0.5f ? 1 : -1;

    private static float Noise(ref uint state) => 2 * Seeded.Next(ref state) - 1f;
}
