/*
 * Checks that one face picked from a font collection can be read as a font of its own, and that
 * unreadable files give null. The collection is parsed whole first, and that result is the
 * yardstick for the face the chooser returns.
 */
namespace Kiva.Engine.Tests.Text;

public class FontFileTests
{
    /// <summary>
    /// The collection test reads this file from disk, so it needs the font installed at this path.
    /// </summary>
    private const string Collection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    [Fact]
    public void TheChosenFaceOfACollectionIsReadAsAFileOfItsOwnAndMeasuresAlike()
    {
        var whole = FontFace.ReadAll(File.ReadAllBytes(Collection), "collection");
        var offered = new List<string>();

        var face = FontFile.ReadFace(Collection, faces =>
        {
            offered.AddRange(faces.Select(f => f.FullName));
            // Picks the second face, so that a reader which just took the first one would fail.
            return faces[1];
        });

        Assert.Equal(whole.Select(f => f.FullName), offered);
        Assert.NotNull(face);
        Assert.Equal(whole[1].FullName, face.FullName);
        Assert.Equal(whole[1].Advance('汉', 20), face.Advance('汉', 20));
        Assert.Equal(whole[1].ToStandaloneFile(), face.ToStandaloneFile());
        // Repeated calls hand out the same instance, so the standalone file is built once per
        // face.
        Assert.Same(face.ToStandaloneFile(), face.ToStandaloneFile());
    }

    [Theory]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 2, 0, 0, 0, 20 })]
    [InlineData(new byte[] { 1, 2 })]
    public void AFileThatDoesNotReadGivesNoFace(byte[] content)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("kiva-font-").FullName, "broken.ttf");
        File.WriteAllBytes(path, content);
        Assert.Null(FontFile.ReadFace(path, faces => faces[0]));
    }
}
