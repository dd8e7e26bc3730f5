/*
 * Pins down the binary form of the asset manifest, so that a change to the encoder or decoder in
 * ResUtil shows up as a changed byte. OneEntry supplies the sample manifest and Text builds the
 * length-prefixed strings from which expected and damaged inputs are put together. The decoder
 * answers null for input it cannot read, including a repeated sub path, but tolerates extra bytes
 * at the end. The remaining tests cover path look-up, equality and the text form of the manifest
 * types.
 */
using Kiva.Module.Tests.Support;
using Logic.ResMgr;

namespace Kiva.Module.Tests.resources.resmgr;

public sealed class ManifestFormatTests
{
    /// <summary>
    /// A length byte followed by the UTF-8 bytes. It matches the real format only for ASCII text of
    /// up to 127 characters, since the length is counted in characters and longer texts need a
    /// second prefix byte.
    /// </summary>
    private static byte[] Text(string s) => [(byte)s.Length, .. System.Text.Encoding.UTF8.GetBytes(s)];

    private static ManifestInfo OneEntry()
    {
        var manifest = new ManifestInfo { appVersion = "1.2.0", version = "7" };
        manifest.assetDic.Add("ui/a", new AssetInfo("ui/a", 300, 5, "0123456789ABCDEF0123456789ABCDEF", ".ab", ["ui/a/x", "ui/a/y"]));
        return manifest;
    }

    [Fact]
    public void AManifestEncodesToItsGoldenBytesAndDecodesBack()
    {
        // Numbers are little-endian. The entry count and the path count take four bytes; length
        // and creation date take eight each. The length 300 is 0x012C and is therefore written as
        // 2C 01 followed by six zeros.
        byte[] golden =
        [
            .. Text("1.2.0"), .. Text("7"), 1, 0, 0, 0,
            .. Text("ui/a"), 0x2C, 0x01, 0, 0, 0, 0, 0, 0, 5, 0, 0, 0, 0, 0, 0, 0,
            .. Text("0123456789ABCDEF0123456789ABCDEF"), .. Text(".ab"), 2, 0, 0, 0, .. Text("ui/a/x"), .. Text("ui/a/y"),
        ];

        var bytes = ResUtil.GetBytesFromManifest(OneEntry());
        Assert.Equal(golden, bytes);

        var back = ResUtil.GetManifestFromBytes(bytes)!;
        Assert.Equal("1.2.0", back.appVersion);
        Assert.Equal("7", back.version);
        var entry = Assert.Single(back.assetDic.Values);
        Assert.Equal(("ui/a", 300L, 5L, ".ab"), (entry.subPath, entry.Length, entry.createDate, entry.suffix));
        Assert.Equal(["ui/a/x", "ui/a/y"], entry.filePathList);
    }

    [Fact]
    public void AManifestWithoutEntriesIsItsTwoTextsAndFourZeroBytes()
    {
        var bytes = ResUtil.GetBytesFromManifest(new ManifestInfo { appVersion = "1.0.0", version = "1" });
        Assert.Equal([.. Text("1.0.0"), .. Text("1"), 0, 0, 0, 0], bytes);
        Assert.Empty(ResUtil.GetManifestFromBytes(bytes)!.assetDic);
    }

    /// <summary>
    /// Each prefix byte carries seven bits, lowest first, and its top bit says that another
    /// follows. 200 is 1 * 128 + 72, so the first byte is 72 + 0x80 = 0xC8 and the second is 0x01;
    /// 127 is the largest length that fits in one byte.
    /// </summary>
    [Theory]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(200, new byte[] { 0xC8, 0x01 })]
    public void ATextCarriesItsByteCountInSevenBitGroups(int length, byte[] prefix)
    {
        var bytes = ResUtil.GetBytesFromManifest(new ManifestInfo { appVersion = new string('a', length), version = "1" })!;
        Assert.Equal(prefix, bytes[..prefix.Length]);
        Assert.Equal(length, ResUtil.GetManifestFromBytes(bytes)!.appVersion.Length);
    }

    [Fact]
    public void ASubPathListedTwiceFailsTheWholeDecode()
    {
        var once = ResUtil.GetBytesFromManifest(OneEntry())!;
        var header = Text("1.2.0").Length + Text("7").Length;
        // Skips the two version texts and the four-byte entry count, which leaves the bytes of the
        // single entry. They are repeated below behind a count of 2.
        var entry = once[(header + 4)..];
        byte[] twice = [.. once[..header], 2, 0, 0, 0, .. entry, .. entry];

        using var log = new LogCapture();
        Assert.Null(ResUtil.GetManifestFromBytes(twice));
        Assert.Contains(log.Messages(Kiva.Engine.LogLevel.Error), m => m.StartsWith("GetManifestFromBytes:", StringComparison.Ordinal));
    }

    [Fact]
    public void BytesAfterTheLastEntryAreIgnored()
    {
        var bytes = ResUtil.GetBytesFromManifest(OneEntry())!;
        Assert.Single(ResUtil.GetManifestFromBytes([.. bytes, 9, 9, 9])!.assetDic);
    }

    public static TheoryData<byte[]> Broken()
    {
        // Drops the last three bytes, so the final path text promises more bytes than remain.
        byte[] cut = ResUtil.GetBytesFromManifest(OneEntry())![..^3];
        // An entry count of four thousand million with nothing behind it: refused before anything is allocated.
        byte[] hugeCount = [.. Text("1"), .. Text("1"), 0xFF, 0xFF, 0xFF, 0xFF];
        // One entry "a" with sixteen zero bytes for its two numbers and two empty texts, followed
        // by a path count of 2,147,483,647 with no paths behind it.
        byte[] hugePathCount = [.. Text("1"), .. Text("1"), 1, 0, 0, 0, .. Text("a"), 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, .. Text(""), .. Text(""), 0xFF, 0xFF, 0xFF, 0x7F];
        // Each byte has its continuation bit set, so the length of the first text never ends; a
        // 32-bit length takes at most five such bytes.
        byte[] endlessPrefix = [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF];
        return new TheoryData<byte[]>(cut, hugeCount, hugePathCount, endlessPrefix, []);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void BytesThatDoNotDecodeGiveNoManifest(byte[] bytes)
    {
        using var log = new LogCapture();
        Assert.Null(ResUtil.GetManifestFromBytes(bytes));
    }

    [Fact]
    public void TheLookUpIsByLowerCasePathWithoutExtensionInEntryOrder()
    {
        var manifest = OneEntry();
        // "ui/a/x" now belongs to both entries, and the one added first must win.
        manifest.assetDic.Add("ui/b", new AssetInfo("ui/b", 1, 0, "", ".ab", ["ui/a/x", "ui/b/z"]));
        // Lower-casing and dropping the extension turn this into "ui/a/x", the form in which the
        // entries hold their paths.
        Assert.Equal("ui/a", manifest.GetAssetBundlePathByRealPath("UI/A/X.prefab"));
        Assert.Equal("ui/b", manifest.GetAssetBundlePathByRealPath("ui/b/z"));
        Assert.Null(manifest.GetAssetBundlePathByRealPath("ui/c"));
    }

    [Fact]
    public void EntriesAreEqualBySubPathAndMd5Only()
    {
        var a = new AssetInfo("x", 1, 2, "AA", ".ab", []);
        // Length, date, suffix and paths all differ here and the entries are still equal; on the
        // next line only the digest differs, and that is enough to tell them apart.
        Assert.Equal(a, new AssetInfo("x", 9, 9, "AA", ".txt", ["p"]));
        Assert.NotEqual(a, new AssetInfo("x", 1, 2, "AB", ".ab", []));
        Assert.Equal("[AssetInfo:_subPath:x,_suffix:.ab,_length:1,_createDate:2]", a.ToString());
        Assert.Equal("[ManifestInfo:appVersion:1.2.0,version:7,assetDic:{[AssetInfo:_subPath:ui/a,_suffix:.ab,_length:300,_createDate:5];}]", OneEntry().ToString());
    }
}
