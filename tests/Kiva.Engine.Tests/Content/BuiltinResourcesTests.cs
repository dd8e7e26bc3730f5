/*
 * Checks how the resources system finds assets: text files under the resources folder, paths that
 * must not leave it, and factories registered for a path. Files are written after the engine is
 * made, since the engine supplies the folder, and before the first load.
 */
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Content;

public class BuiltinResourcesTests
{
    [Fact]
    public void TextLoadsByPathWithoutItsExtension()
    {
        using var t = new TestEngine();
        Directory.CreateDirectory(Path.Combine(t.ResourcesDir, "Localization"));
        // The text starts with a byte order mark, which must not show up in the loaded text.
        File.WriteAllText(Path.Combine(t.ResourcesDir, "Localization", "zh.txt"), "\uFEFF你好=hello");
        var asset = Resources.Load<TextAsset>("Localization/zh");
        Assert.NotNull(asset);
        Assert.Equal("你好=hello", asset.Text);
        // The path with and without extension leads to one cached asset.
        Assert.Same(asset, Resources.Load<TextAsset>("Localization/zh.txt"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("..\\outside")]
    [InlineData("")]
    [InlineData("a\0b")]
    public void PathsLeavingTheResourcesFolderAreRefused(string path)
    {
        using var t = new TestEngine();
        // The file really exists beside the resources folder, so for the paths that lead to it a
        // null means refusal and not just a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(t.ResourcesDir)!, "outside.txt"), "secret");
        Assert.Null(t.Engine.Resources.Normalize(path));
        Assert.Null(Resources.Load<TextAsset>(path));
    }

    [Fact]
    public void FactoriesAnswerTheirPathAndUnusedAssetsAreReleased()
    {
        using var t = new TestEngine();
        var builds = 0;
        t.Engine.Resources.RegisterFactory("Generated/Thing", () =>
        {
            builds++;
            return new TextAsset("thing", [1, 2, 3]);
        });
        var first = Resources.Load<TextAsset>("Generated/Thing");
        Assert.Same(first, Resources.Load<TextAsset>("Generated/Thing"));
        Assert.Equal(1, builds);
        var op = Resources.UnloadUnusedAssets();
        t.Step();
        Assert.True(op.IsDone);
        Assert.Same(first, Resources.Load<TextAsset>("Generated/Thing"));
        // Keeps the asset reachable to the end, so the unload finds it in use and the factory's
        // object must survive.
        GC.KeepAlive(first);
    }
}
