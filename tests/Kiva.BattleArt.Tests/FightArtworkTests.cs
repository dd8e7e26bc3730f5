/*
 * Holds the shipped battle scene art, its sounds and the prop icons to what the generators make,
 * and checks the generated sky, icons and music directly. Repo finds the repository root, from
 * which the first test reaches two separate trees: the module's built-in resources and the app
 * server's seed folder.
 */
using Kiva.BattleArt.Fight;
using Kiva.Engine;

namespace Kiva.BattleArt.Tests;

public class FightArtworkTests
{
    private static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiva.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }

    [Fact]
    public void The_shipped_battle_scene_art_and_prop_icons_are_what_the_generator_makes()
    {
        var resources = Path.Combine(Repo(), "src", "Kiva.Module", "BuiltIn");
        var seed = Path.Combine(Repo(), "src", "Kiva.Servers.AppServer", "Seed");
        var shipped = Directory.GetFiles(Path.Combine(resources, "Sprites", "Fight"))
            .Concat(Directory.GetFiles(Path.Combine(resources, "Audio", "Fight")))
            .Select(f => Path.GetRelativePath(resources, f).Replace('\\', '/')).Order();
        // The sorted name lists must match exactly, so a stray or missing file in the two Fight
        // folders fails before bytes are compared.
        Assert.Equal(FightArtwork.All().Select(a => a.Path).Order(), shipped);
        // Paths are relative to different roots, so each list is paired with its own: scene art
        // with the module resources, prop icons with the seed folder.
        foreach (var (root, files) in new[] { (resources, FightArtwork.All()), (seed, FightArtwork.PropIconFiles()) })
        foreach (var (path, bytes) in files)
            Assert.True(bytes().AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(root, path))), path + " differs from what the generator makes");
    }

    [Fact]
    public void The_sky_is_opaque_and_the_prop_icons_stand_on_clear()
    {
        Assert.All(Texture2D.FromPng(FightSky.Paint().ToPng())!.GetPixels32(), p => Assert.Equal(255, p.A));
        foreach (var (_, paint) in PropIcons.All)
        {
            var pixels = Texture2D.FromPng(paint().ToPng())!.GetPixels32();
            // Pixel 0 is a corner of the picture, which the glyph must leave clear.
            Assert.Equal(0, pixels[0].A);
            Assert.Contains(pixels, p => p.A == 255);
        }
    }

    [Fact]
    public void The_battle_music_loops_without_a_click()
    {
        var music = FightSounds.Music();
        Assert.Equal(8f, music.Length, 0.01f);
        Assert.InRange(MathF.Abs(music.Samples[^1] - music.Samples[0]), 0f, 0.05f);
        Assert.InRange(music.Samples.Max(MathF.Abs), 0.2f, 1f);
    }
}
