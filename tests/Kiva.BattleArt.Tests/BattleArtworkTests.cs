/*
 * Holds the shipped battle pictures and sounds to the output of BattleArtwork, then checks
 * properties of the generated art itself. The first test compares file names and bytes on disk;
 * the other two call the generators directly and inspect decoded pixels or raw samples, so they
 * need no shipped files.
 */
using Kiva.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kiva.BattleArt.Tests;

public class BattleArtworkTests
{
    private static string ModuleResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiva.slnx"))) return Path.Combine(dir.FullName, "src", "Kiva.Module", "BuiltIn");
        throw new DirectoryNotFoundException("repository root not found");
    }

    [Fact]
    public void The_shipped_pictures_and_sounds_are_what_the_generator_makes()
    {
        var root = ModuleResources();
        var shipped = Directory.GetFiles(Path.Combine(root, "Sprites", "Battle"))
            .Concat(Directory.GetFiles(Path.Combine(root, "Audio", "Battle")))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order();
        // Both lists are sorted and use forward slashes, so a missing file and a leftover one fail
        // alike, on Windows too.
        Assert.Equal(BattleArtwork.All().Select(a => a.Path).Order(), shipped);
        foreach (var (path, bytes) in BattleArtwork.All())
            Assert.True(bytes().AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(root, path))), path + " differs from what the generator makes");
    }

    [Fact]
    public void Icons_are_white_glyphs_on_clear_and_the_backdrop_is_opaque()
    {
        var icon = Texture2D.FromPng(Icons.Trophy().ToPng())!;
        var pixels = icon.GetPixels32();
        Assert.Contains(pixels, p => p.A == 0);
        Assert.All(pixels.Where(p => p.A > 0), p => Assert.Equal((255, 255, 255), (p.R, p.G, p.B)));
        Assert.All(Texture2D.FromPng(Backdrops.Lobby().ToPng())!.GetPixels32(), p => Assert.Equal(255, p.A));
    }

    [Fact]
    public void The_music_loops_without_a_click()
    {
        var music = Sounds.LobbyMusic();
        Assert.Equal(8f, music.Length, 0.01f);
        // When looping, the last sample is followed by the first, and a large jump between them
        // would be heard as a click.
        Assert.InRange(MathF.Abs(music.Samples[^1] - music.Samples[0]), 0f, 0.05f);
        // The peak must be loud enough to hear yet stay within full scale.
        Assert.InRange(music.Samples.Max(MathF.Abs), 0.2f, 1f);
    }
}
