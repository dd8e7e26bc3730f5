/*
 * Covers the in-memory side of ResMgr: assets and texts from the built-in resources, the cache
 * keyed by path, and the AssetsObj entries that hold loaded assets. The constructor writes real
 * files into the engine's resources folder and then loads a scene, since ResMgr and its cache live
 * only as long as a scene does. Most tests load something, look at the cache through ExistInMemory
 * or GetResFromMemory, and check what remains after a removal or a scene change.
 */
using Infrastructure;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;
using Logic.Resource;

namespace Kiva.Module.Tests.resources.resmgr;

public sealed class ResMgrTests : IDisposable
{
    private readonly ModuleTestEngine t = new();

    public ResMgrTests()
    {
        // Stored with its extension but asked for without it, as "Prefabs/UI/badge".
        Write("Prefabs/UI/badge.png", Texture2D.Solid(2, 2, new Color32(255, 0, 0, 255)).EncodeToPng());
        Write("Config/languages/English.txt", "hello=Hello"u8.ToArray());
        // A built-in script text is stored as "NAME.lua.txt" and asked for as "NAME.lua".
        Write("Scripts/boot.lua.txt", "print(1)"u8.ToArray());
        // A decoy next to boot.lua.txt. If a look-up cut ".lua" off the requested name, it would
        // land here and return the wrong text.
        Write("Scripts/boot.txt", "not the script"u8.ToArray());
        t.LoadScene("First");
    }

    public void Dispose() => t.Dispose();

    private void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(t.ResourcesDir, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void NoPathGivesNothingAndLeavesTheCacheAlone(string? path)
    {
        Assert.Null(ResMgr.Instance.Load<Texture2D>(path));
        Assert.False(ResMgr.Instance.ExistInMemory(""));
    }

    [Fact]
    public void AFoundAssetIsCachedUnderItsPathUntilTheViewDropsIt()
    {
        var first = ResMgr.Instance.LoadTexture("Prefabs/UI/badge");
        Assert.NotNull(first);
        // The look-up takes the path of the cache entry and the name of the asset within it, here
        // the last part of the path.
        Assert.Same(first, ResMgr.Instance.GetResFromMemory<Texture2D>("Prefabs/UI/badge", "badge"));
        Assert.Same(first, ResMgr.Instance.LoadTexture("Prefabs/UI/badge"));

        Assert.True(ResMgr.Instance.RemoveViewRes("Prefabs/UI/badge"));
        Assert.False(ResMgr.Instance.ExistInMemory("Prefabs/UI/badge"));
        // The second removal returns false because the entry is already gone. Loading again
        // afterwards must work and fill the cache anew.
        Assert.False(ResMgr.Instance.RemoveViewRes("Prefabs/UI/badge"));
        Assert.NotNull(ResMgr.Instance.LoadTexture("Prefabs/UI/badge"));
        Assert.True(ResMgr.Instance.ExistInMemory("Prefabs/UI/badge"));
    }

    [Fact]
    public void AMissingResourceGivesNothingEachTimeAndIsNotCached()
    {
        Assert.Null(ResMgr.Instance.LoadTexture("Prefabs/UI/none"));
        Assert.Null(ResMgr.Instance.LoadTexture("Prefabs/UI/none"));
        // The two failed loads must leave no entry behind that a later look-up could mistake for a
        // result.
        Assert.Null(ResMgr.Instance.GetResFromMemory("Prefabs/UI/none"));
    }

    [Fact]
    public void ASpriteAskedAfterATextureOfThePathIsLoadedButNotCached()
    {
        // The order matters. The texture takes the cache entry of this path first; the sprite
        // loaded after it is returned but does not replace it, so a cache look-up for a Sprite
        // finds nothing.
        var texture = ResMgr.Instance.LoadTexture("Prefabs/UI/badge");
        var sprite = ResMgr.Instance.LoadSprite("Prefabs/UI/badge");

        Assert.NotNull(sprite);
        Assert.Same(texture, ResMgr.Instance.GetResFromMemory<Texture2D>("Prefabs/UI/badge", "badge"));
        Assert.Null(ResMgr.Instance.GetResFromMemory<Sprite>("Prefabs/UI/badge", "badge"));
    }

    [Fact]
    public void TheCacheLastsOneScene()
    {
        var manager = ResMgr.Instance;
        manager.LoadTexture("Prefabs/UI/badge");
        Assert.Equal(SingletonMonoNewGO<ResMgr>.ParentName, manager.Transform.Parent!.Name);

        t.LoadScene("Second");

        // The scene change destroys the manager. A reference kept from before can still be called
        // and finds an empty cache, while Instance creates a new manager that has cached nothing.
        Assert.False(manager.IsAlive);
        Assert.False(manager.RemoveViewRes("Prefabs/UI/badge"));
        Assert.NotSame(manager, ResMgr.Instance);
        Assert.False(ResMgr.Instance.ExistInMemory("Prefabs/UI/badge"));
    }

    [Theory]
    [InlineData("Config/languages/English.txt", "hello=Hello")]
    [InlineData("Config/languages/English", "hello=Hello")]
    [InlineData("Scripts/boot.lua", "print(1)")]
    [InlineData("Scripts/boot.txt", "not the script")]
    [InlineData("Config/languages/Klingon.txt", "")]
    public void TextsComeFromTheBuiltInResources(string path, string text)
    {
        Assert.Equal(text, ResMgr.Instance.LoadText(path));
        // A missing text is an empty string from LoadText but null from LoadBytes, so callers have
        // to test the two differently.
        Assert.Equal(text.Length == 0 ? null : System.Text.Encoding.UTF8.GetBytes(text), ResMgr.Instance.LoadBytes(path));
    }

    /// <summary>
    /// Without a folder part there is nothing to return, so the whole path comes back behind
    /// "invalid:". A slash in first place counts as no folder too, though the name is still cut
    /// after it.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/UI/OutfitCell", "OutfitCell", "Prefabs/UI")]
    [InlineData("OutfitCell", "OutfitCell", "invalid:OutfitCell")]
    [InlineData("/OutfitCell", "OutfitCell", "invalid:/OutfitCell")]
    public void PathsSplitAtTheirLastSlash(string path, string name, string folder)
    {
        Assert.Equal(name, ResMgr.GetResName(path));
        Assert.Equal(folder, ResMgr.GetSpriteAssetPath(path));
    }

    [Fact]
    public void AnEntryMadeFromNoArrayHoldsNothing()
    {
        using var logs = new LogCapture();
        // The cast types the argument as a null array. The constructor logs an error instead of
        // throwing and leaves an empty entry that can still be queried.
        var entry = new AssetsObj((object[]?)null);

        Assert.Null(entry.GetAssetByName<Texture2D>("badge"));
        Assert.Equal("AssetsObj:[_assetsList count:0]", entry.ToString());
        Assert.Contains("assets is null !!", logs.Messages(LogLevel.Error));
        var full = new AssetsObj(new object[] { Texture2D.Solid(1, 1, default), new TextAsset("badge", []) });
        Assert.Equal("AssetsObj:[_assetsList count:2,Texture,badge]", full.ToString());
        // Even when object is asked for, which both assets satisfy, the name decides: the texture
        // in first place is passed over.
        Assert.IsType<TextAsset>(full.GetAssetByName<object>("badge"));
    }
}
