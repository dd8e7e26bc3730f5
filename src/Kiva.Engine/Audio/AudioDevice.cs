namespace Kiva.Engine;

/// <summary>Where sound goes: a sound card through the window backend, or nowhere.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when no sound can be heard (no sound card); playing still works, silently.</summary>
    bool IsAvailable { get; }

    IAudioVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>Called once per frame.</summary>
    void Update();
}

/// <summary>One clip playing.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }

    /// <summary>Seconds into the clip.</summary>
    float Time { get; }

    void SetVolume(float volume);

    void Pause();

    void Resume();

    void Stop();
}

/// <summary>A backend that can give the engine an audio device.</summary>
public interface IAudioProvider
{
    IAudioDevice CreateAudioDevice();
}

/// <summary>Plays nothing, but keeps time, so a clip is "playing" for as long as it lasts.</summary>
public sealed class SilentAudioDevice(Func<double> clock) : IAudioDevice
{
    public bool IsAvailable => false;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => new Voice(clock, clip.Length, loop);

    public void Update() { }

    public void Dispose() { }

    private sealed class Voice(Func<double> clock, float length, bool loop) : IAudioVoice
    {
        private double startedAt = clock();
        private double? pausedAt;
        private bool stopped;

        private double Played => (pausedAt ?? clock()) - startedAt;

        public bool IsPlaying => !stopped && pausedAt is null && (loop || Played < length);

        public float Time => length <= 0 ? 0f : loop ? (float)(Played % length) : (float)Math.Min(Played, length);

        public void SetVolume(float volume) { }

        public void Pause() => pausedAt ??= clock();

        public void Resume()
        {
            if (pausedAt is not { } p) return;
            startedAt += clock() - p;
            pausedAt = null;
        }

        public void Stop() => stopped = true;
    }
}
