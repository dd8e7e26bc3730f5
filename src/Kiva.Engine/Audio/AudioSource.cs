/*
 * Plays one main clip and any number of overlapping one-shots through the engine's audio device.
 * Play replaces the main voice, while PlayOneShot adds to a list whose finished entries are
 * dropped when the next one starts. Source volume, mute and the system's master volume are
 * multiplied into each voice, and pushed again to the live voices whenever one of them changes.
 * Enabling subscribes to master volume changes; disabling unsubscribes and stops all the sounds.
 */
namespace Kiva.Engine;

/// <summary>Plays a clip once or looping on its object; stops when the component is disabled or destroyed.</summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>
    /// Each shot keeps its own scale so that its volume can be worked out again later.
    /// </summary>
    private List<(IAudioVoice Voice, float Scale)> shots = new();
    private IAudioVoice? voice;
    private float volume = 1f;
    private bool mute;
    private bool paused;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts the clip when the component is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    public bool IsPlaying => voice?.IsPlaying ?? false;

    /// <summary>Seconds into the clip.</summary>
    public float Time => voice?.Time ?? 0f;

    private AudioSystem Audio => GameObject.Engine.GetSystem<AudioSystem>();

    /// <summary>
    /// Volume 0.5, scale 0.8 and master 0.5 give 0.2.
    /// </summary>
    private float Effective(float scale) => mute ? 0f : volume * scale * Audio.MasterVolume;

    /// <summary>Plays <see cref="Clip"/> from its start, stopping what this source played before.</summary>
    public void Play()
    {
        StopVoice();
        paused = false;
        // The old voice has already been stopped, so calling this with no clip or while inactive
        // leaves silence.
        if (Clip is null || !IsActiveAndEnabled) return;
        voice = Audio.Device.Play(Clip, Effective(1f), Loop);
    }

    /// <summary>Plays a clip over whatever else plays, once.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled) return;
        shots.RemoveAll(s => !s.Voice.IsPlaying);
        shots.Add((Audio.Device.Play(clip, Effective(volumeScale), false), volumeScale));
    }

    public void Stop()
    {
        StopVoice();
        foreach (var (v, _) in shots) v.Stop();
        shots.Clear();
        paused = false;
    }

    public void Pause()
    {
        // Only the main voice pauses; one-shots play on.
        if (voice is null || paused) return;
        paused = true;
        voice.Pause();
    }

    public void UnPause()
    {
        if (voice is null || !paused) return;
        paused = false;
        voice.Resume();
    }

    protected internal override void OnEnable()
    {
        Audio.VolumeChanged += ApplyVolume;
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Audio.VolumeChanged -= ApplyVolume;
        Stop();
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        // The copy must not control voices the source started. The list is replaced, not cleared,
        // because clearing a shared list would lose the source's shots.
        voice = null;
        shots = new();
    }

    private void ApplyVolume()
    {
        voice?.SetVolume(Effective(1f));
        foreach (var (v, scale) in shots) v.SetVolume(Effective(scale));
    }

    private void StopVoice()
    {
        voice?.Stop();
        voice = null;
    }
}
