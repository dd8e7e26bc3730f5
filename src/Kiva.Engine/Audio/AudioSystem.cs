/*
 * Opens the engine's audio device on first use and keeps it until the system detaches. Sources
 * play through Device and follow VolumeChanged to rescale voices that are already playing. While
 * attached, a frame loop entry updates the device.
 */
namespace Kiva.Engine;

/// <summary>The audio device of one engine: the backend's when it has a working one, a silent one otherwise.</summary>
public sealed class AudioSystem : EngineSystem
{
    private IAudioDevice? device;
    private float masterVolume = 1f;

    public IAudioDevice Device => device ??= Open();

    /// <summary>Scales every source; 0 mutes everything.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            VolumeChanged?.Invoke();
        }
    }

    internal event Action? VolumeChanged;

    /// <summary>
    /// Reads the field, not the property, so the frame update never opens a device by itself.
    /// </summary>
    protected internal override void Attach() => Engine.Loop.Add(FramePhase.AfterLateUpdate, "audio", () => device?.Update());

    protected internal override void Detach()
    {
        Engine.Loop.Remove(FramePhase.AfterLateUpdate, "audio");
        device?.Dispose();
        device = null;
    }

    private IAudioDevice Open()
    {
        var time = Engine.Time;
        var silent = new SilentAudioDevice(() => time.RealtimeSinceStartup);
        if (Engine.Backend is not IAudioProvider provider) return silent;
        try
        {
            var real = provider.CreateAudioDevice();
            if (real.IsAvailable) return real;
            // A device that reports itself unavailable is released before the silent one, which
            // runs on the engine's real time, takes its place.
            real.Dispose();
            Log.Warning("No sound device: sounds are silent");
        }
        catch (Exception e)
        {
            Log.Warning($"No sound device ({e.Message}): sounds are silent");
        }
        return silent;
    }
}
