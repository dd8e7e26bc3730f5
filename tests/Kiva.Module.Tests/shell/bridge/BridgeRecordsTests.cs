/*
 * Checks the records and texts that cross the bridge, without a running module. Outgoing tracking
 * maps and avatar data are flattened to the keys the host reads, and incoming JSON is read with
 * loose types. Text meant for the log loses the token even when it is not valid JSON, and the
 * cipher settings are compared with the values they are derived from.
 */
using AvatarModule.Scripts.Model;
using Logic.Applications;
using NativeBridge;
using NativeBridge.Logics;

namespace Kiva.Module.Tests.shell.bridge;

public class BridgeRecordsTests
{
    [Fact]
    public void OtherKeysOfATrackingMapFoldIntoArgsInOrder()
    {
        var data = new GameEventBridgeData(new Dictionary<string, string?>
        {
            ["source"] = "S", ["page"] = "P", ["arg1"] = "E", ["event_id"] = "19999", ["type"] = "1", ["empty"] = null,
        });
        Assert.Equal(0, data.uploadMode);
        Assert.Equal(["page", "arg1", "event_id", "args"], data.data.Keys);
        // The keys source, type and empty have no place of their own, so they are joined as
        // key=value in the order they were added. A null value leaves nothing after the equals
        // sign.
        Assert.Equal("source=S,type=1,empty=", data.data["args"]);
    }

    [Fact]
    public void TheHandOversFlatFormJoinsTheTagsAndCombinesTheAvatar()
    {
        var avatar = new CustomizeObject { HairSlot = "10042", ShoesSlot = "10062" };
        var record = new GameAppUploadAvatarInfoData
        {
            birthday = "1087257600", nickname = "小明", gender = 2, selectedTags = ["7", "2", "12"],
            avatarData = avatar, avatarSnapshotImg = "http://127.0.0.1/uploads/a.png", actionId = "8",
        };
        Assert.Equal(new Dictionary<string, string>
        {
            ["birthday"] = "1087257600", ["nickname"] = "小明", ["gender"] = "2", ["avatarSnapshotImg"] = "http://127.0.0.1/uploads/a.png",
            ["actionId"] = "8", ["selectedTags"] = "7:2:12", ["avatarData"] = avatar.ToCombinedString(),
        }, record.GetData());
        // Without tags the key is still present and holds an empty text.
        Assert.Equal("", new GameAppUploadAvatarInfoData().GetData()["selectedTags"]);
    }

    [Fact]
    public void AMapOfStandardKeysHasNoArgs() =>
        Assert.DoesNotContain("args", new GameEventBridgeData(new Dictionary<string, string?> { ["page"] = "P", ["utdid"] = "u" }).data.Keys);

    [Fact]
    public void RepliesAreReadLeniently()
    {
        var config = BridgeJson.Deserialize<GameConfigBridgeResponse>(
            """{"UID": 12345, "wqlenv": 2, "channel": true, "screenWidth": "750", "unknown": [1], "customConfig": {"source": 7}}""")!;
        // Numbers and booleans are turned into text where the record holds text (12345 gives
        // "12345", true gives "True"), the text "750" into a number, and the unknown member is
        // skipped.
        Assert.Equal(("12345", "2", "True", 750, "7"), (config.uid, config.wqlenv, config.channel, config.screenWidth, config.customConfig!["source"]));
    }

    /// <summary>
    /// The third case is JSON cut off inside the token and the fourth is not JSON at all, so hiding
    /// the token cannot depend on a successful parse.
    /// </summary>
    [Theory]
    [InlineData("""{"gameEvent":"NativeBridge.Logics.GameConfigBridgeResponse","gameEventId":"1","gameData":{"accessToken":"s3cr3t","uid":"7"}}""")]
    [InlineData("""{"action":"x","data":{"deep":[{"accessToken":"s3cr3t"}]}}""")]
    [InlineData("""{"gameData":{"accessToken":"s3cr3t\"more""")]
    [InlineData("""accessToken garbage "accessToken" : "s3cr3t" tail""")]
    public void LoggedTextNeverHoldsTheToken(string text)
    {
        var logged = BridgeLogText.ForLog(text);
        Assert.DoesNotContain("s3cr3t", logged);
        Assert.DoesNotContain("\"uid\":\"7\"", logged);
    }

    [Fact]
    public void TheCipherKeyIsTheDigestOfTheConfiguredWord()
    {
        Assert.Equal(Common.Util.EncryptUtil.String2MD5(ModuleSettings.CipherWordDefault), ApplicationConfig.key);
        // An MD5 digest has 16 bytes, hence 32 hex digits; the pattern also fixes them as upper
        // case.
        Assert.Matches("^[0-9A-F]{32}$", ApplicationConfig.key);
        Assert.Equal("qorvn"u8.ToArray(), ApplicationConfig.prefixBytes);
    }
}
