/*
 * Keeps the pictures in the source tree in step with their generator: each file
 * RegisterArtwork.All yields must equal, byte for byte, the one at the same relative path under
 * the module's BuiltIn folder.
 */
namespace Kiva.RegisterArt.Tests;

public class RegisterArtworkTests
{
    private static string ModuleResources()
    {
        // Climbs from the test binaries' folder until Kiva.slnx marks the repository root.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiva.slnx"))) return Path.Combine(dir.FullName, "src", "Kiva.Module", "BuiltIn");
        throw new DirectoryNotFoundException("repository root not found");
    }

    [Fact]
    public void TheShippedPicturesAreWhatTheGeneratorMakes()
    {
        var root = ModuleResources();
        foreach (var file in RegisterArtwork.All())
            Assert.True(file.Bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(root, file.Path))), file.Path + " differs: run tools/Kiva.RegisterArt");
    }
}
