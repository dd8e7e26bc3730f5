/*
 * Checks how an audio source reports playing while a test engine without a sound device steps
 * through time, and that wave files in the resources folder load as clips. A frame lasts 1/30 s,
 * and the clips are synthesised, so no sound files are needed. The engine has to exist before the
 * game objects and lives until the end of each test.
 */
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void WithoutASoundDeviceAClipPlaysSilentlyForItsLength()
    {
        using var t = new TestEngine();
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        source.Clip = SynthClips.Tone("beep", 440, 0.5f);
        source.Volume = 3f;
        // Volume is held to at most 1, so the 3 set above reads back as 1.
        Assert.Equal(1f, source.Volume);

        source.Play();
        Assert.True(source.IsPlaying);
        // The clip of 0.5 s lasts 15 frames: after 10 it still plays, after 20 it has ended,
        // although no device consumes the samples.
        t.Step(10);
        Assert.True(source.IsPlaying);
        t.Step(10);
        Assert.False(source.IsPlaying);
        Assert.False(t.Engine.GetSystem<AudioSystem>().Device.IsAvailable);
    }

    [Fact]
    public void ALoopingClipPlaysUntilStoppedOrDisabled()
    {
        using var t = new TestEngine();
        var source = new GameObject("bgm").AddComponent<AudioSource>();
        source.Clip = SynthClips.Click();
        source.Loop = true;
        source.Play();
        t.Step(60);
        Assert.True(source.IsPlaying);
        source.Pause();
        Assert.False(source.IsPlaying);
        source.UnPause();
        Assert.True(source.IsPlaying);
        // Disabling ends the playing by itself; the source is then enabled and played once more so
        // that Stop has something to end.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Enabled = true;
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void APlayOnAwakeSourceStartsWhenItsObjectIsActivated()
    {
        using var t = new TestEngine();
        var go = new GameObject("bgm");
        // The object stays inactive while clip and flag are set, so activating it is what starts
        // the sound.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = SynthClips.Chime();
        source.PlayOnAwake = true;
        Assert.False(source.IsPlaying);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void PlayWithoutAClipDoesNothing()
    {
        using var t = new TestEngine();
        var source = new GameObject("empty").AddComponent<AudioSource>();
        source.Play();
        // A one-shot brings its own clip and does not make the source count as playing.
        source.PlayOneShot(SynthClips.Pop());
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void BuiltInWaveFilesLoadAsClips()
    {
        using var t = new TestEngine();
        Directory.CreateDirectory(Path.Combine(t.ResourcesDir, "Sounds"));
        File.WriteAllBytes(Path.Combine(t.ResourcesDir, "Sounds", "tap.wav"), WavReader.Write16(SynthClips.Click()));
        File.WriteAllText(Path.Combine(t.ResourcesDir, "Sounds", "broken.wav"), "nope");

        var clip = Resources.Load<AudioClip>("Sounds/tap");
        Assert.NotNull(clip);
        Assert.Equal(SynthClips.Click().FrameCount, clip.FrameCount);
        // The text in broken.wav is no wave data; the load gives null instead of throwing.
        Assert.Null(Resources.Load<AudioClip>("Sounds/broken"));
    }
}
