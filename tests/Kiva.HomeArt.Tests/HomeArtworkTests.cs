/*
 * Holds the sprites stored in the repository to what HomeArtwork generates, by name and by
 * content, and checks the transparency of some pictures after a round trip through PNG. A change
 * to a generator therefore needs its stored files written again.
 */
using Kiva.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kiva.HomeArt.Tests;

public class HomeArtworkTests
{
    private static string ModuleResources()
    {
        // Climbs from the test's output folder to the one holding Kiva.slnx, so the depth of the
        // build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiva.slnx"))) return Path.Combine(dir.FullName, "src", "Kiva.Module", "BuiltIn");
        throw new DirectoryNotFoundException("repository root not found");
    }

    [Fact]
    public void The_shipped_pictures_are_what_the_generator_makes()
    {
        var root = ModuleResources();
        var shipped = Directory.GetFiles(Path.Combine(root, "Sprites", "Home")).Concat(Directory.GetFiles(Path.Combine(root, "Sprites", "Morvi")))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order();
        // Equality works both ways: a stored file without a generator fails, as does a generated
        // picture without a file.
        Assert.Equal(HomeArtwork.All().Select(a => a.Path).Order(), shipped);
        foreach (var (path, bytes) in HomeArtwork.All())
            Assert.True(bytes().AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(root, path))), path + " differs from what the generator makes");
    }

    [Fact]
    public void The_sky_and_the_ground_are_opaque_and_the_glyphs_white_on_clear()
    {
        foreach (var picture in new[] { Scenery.Sky(), Scenery.Grass(), Scenery.Paving() })
            Assert.All(Texture2D.FromPng(picture.ToPng())!.GetPixels32(), p => Assert.Equal(255, p.A));
        var glyph = Texture2D.FromPng(Glyphs.Edit().ToPng())!.GetPixels32();
        Assert.Contains(glyph, p => p.A == 0);
        // Half-clear edge pixels must be pure white too; only fully clear ones may hold another
        // colour.
        Assert.All(glyph.Where(p => p.A > 0), p => Assert.Equal((255, 255, 255), (p.R, p.G, p.B)));
    }
}
