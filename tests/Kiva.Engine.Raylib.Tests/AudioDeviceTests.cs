/*
 * Plays a looping chime, which cannot end by itself, and checks that the voice reports playing
 * until Stop and the following device update.
 */
namespace Kiva.Engine.Raylib.Tests;

public class AudioDeviceTests
{
    [Fact]
    public void TheSoundDeviceOpensPlaysAndClosesWithOrWithoutASoundCard()
    {
        using var device = new RaylibBackend().CreateAudioDevice();
        var voice = device.Play(SynthClips.Chime(), 0.2f, loop: true);
        device.Update();
        Assert.True(voice.IsPlaying);
        voice.SetVolume(0f);
        voice.Stop();
        device.Update();
        Assert.False(voice.IsPlaying);
    }
}
