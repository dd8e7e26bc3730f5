/*
 * Turns clips into 16-bit raylib sounds, kept per clip, and plays each through an alias wrapped in
 * a Voice. Update has to be called regularly: it frees voices that have ended or been stopped, and
 * it is what restarts looping ones. A voice times itself with its own stopwatch, which pauses and
 * restarts along with the sound. When no device is ready, Play hands over to the silent device and
 * the voice list stays empty.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kiva.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once; every play gets its own alias so a clip
/// can overlap itself; looping voices start again when they run out. Without a sound card raylib's sound
/// calls would crash the process, so then no sound call is made and voices only keep time.
/// </summary>
internal sealed class RaylibAudio : IAudioDevice
{
    /// <summary>
    /// The version tells whether the clip has changed since its upload; SoundOf replaces the entry
    /// when it has.
    /// </summary>
    private readonly Dictionary<AudioClip, (Sound Sound, int Version)> sounds = new();
    private readonly List<Voice> voices = new();
    private readonly Stopwatch uptime = Stopwatch.StartNew();
    private readonly SilentAudioDevice silent;

    public RaylibAudio()
    {
        silent = new SilentAudioDevice(() => uptime.Elapsed.TotalSeconds);
        // A Linux machine without sound devices (CI, servers) is known to have none; asking would only fill
        // the console with the sound library's complaints.
        if (OperatingSystem.IsLinux() && !Directory.Exists("/dev/snd")) return;
        Rl.InitAudioDevice();
        IsAvailable = Rl.IsAudioDeviceReady();
    }

    public bool IsAvailable { get; }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable) return silent.Play(clip, volume, loop);
        var alias = Rl.LoadSoundAlias(SoundOf(clip));
        var voice = new Voice(alias, clip.Length, loop);
        // Set before playback starts, so the sound does not begin at the default volume.
        voice.SetVolume(volume);
        Rl.PlaySound(alias);
        voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        // Loops over a copy because finished voices are removed from the list on the way.
        foreach (var v in voices.ToArray())
        {
            if (v.Stopped || (!v.Loop && v.Finished))
            {
                v.Release();
                voices.Remove(v);
            }
            else if (v.Loop && !v.Paused && !Rl.IsSoundPlaying(v.Sound))
            {
                // raylib sounds do not loop by themselves, so a loop starts again at the first
                // Update that finds it silent.
                v.Restart();
            }
        }
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var known) && known.Version == clip.Version) return known.Sound;
        if (sounds.Remove(clip, out var stale)) Rl.UnloadSound(stale.Sound);
        // At least one element is allocated, so an empty clip still gets a valid pointer.
        var pcm = (short*)NativeMemory.Alloc((nuint)Math.Max(1, clip.Samples.Length), sizeof(short));
        try
        {
            // Samples in -1 to 1 map to 16 bits: 0.5 gives 16383.5, rounded to 16384. Louder ones
            // clamp, so 1.5 becomes 32767 instead of wrapping round to a negative value.
            for (var i = 0; i < clip.Samples.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(clip.Samples[i] * 32767f), -32768, 32767);
            var wave = new Wave
            {
                // The binding calls raylib's frame count "sample count".
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = pcm,
            };
            var sound = Rl.LoadSoundFromWave(wave);
            sounds[clip] = (sound, clip.Version);
            return sound;
        }
        finally
        {
            // raylib has made its own converted copy by now, so the buffer can go, whether or not
            // the upload succeeded.
            NativeMemory.Free(pcm);
        }
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        // Aliases go before the sounds because they play the sound's own sample data, and the
        // device closes last.
        foreach (var v in voices) v.Release();
        voices.Clear();
        foreach (var (sound, _) in sounds.Values) Rl.UnloadSound(sound);
        sounds.Clear();
        Rl.CloseAudioDevice();
    }

    private sealed class Voice(Sound sound, float length, bool loop) : IAudioVoice
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private bool released;

        public Sound Sound => sound;
        public bool Loop => loop;
        public bool Stopped { get; private set; }
        public bool Paused { get; private set; }
        /// <summary>
        /// Both conditions must hold: the clip's length has passed on the clock and raylib has gone
        /// quiet, so a sound that starts late or runs long is not cut off.
        /// </summary>
        public bool Finished => clock.Elapsed.TotalSeconds >= length && !Rl.IsSoundPlaying(sound);

        public bool IsPlaying => !Stopped && !Paused && (loop || clock.Elapsed.TotalSeconds < length);

        /// <summary>
        /// Wraps at the clip's length: 2.5 seconds into a 2 second clip reads 0.5. A zero length
        /// returns 0 before the remainder could become NaN.
        /// </summary>
        public float Time => length <= 0 ? 0f : (float)(clock.Elapsed.TotalSeconds % length);

        public void SetVolume(float volume)
        {
            if (!released) Rl.SetSoundVolume(sound, volume);
        }

        public void Pause()
        {
            if (released || Paused) return;
            Paused = true;
            clock.Stop();
            Rl.PauseSound(sound);
        }

        public void Resume()
        {
            if (released || !Paused) return;
            Paused = false;
            clock.Start();
            Rl.ResumeSound(sound);
        }

        /// <summary>
        /// Only silences and marks the voice; the alias is freed by the next Update.
        /// </summary>
        public void Stop()
        {
            if (released) return;
            Stopped = true;
            Rl.StopSound(sound);
        }

        public void Restart()
        {
            clock.Restart();
            Rl.PlaySound(sound);
        }

        /// <summary>
        /// The flag lets this run twice without unloading the alias twice, and turns the volume,
        /// pause, resume and stop calls into no-ops afterwards.
        /// </summary>
        public void Release()
        {
            if (released) return;
            released = true;
            Rl.StopSound(sound);
            Rl.UnloadSoundAlias(sound);
        }
    }
}
