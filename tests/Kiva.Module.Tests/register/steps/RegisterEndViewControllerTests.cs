/*
 * Tests the last step, the card that shows the finished registration and hands it to the host. On
 * opening, the card waits for its tables, draws a random action and asks the server for a first
 * suit; Finish takes a snapshot of the avatar, uploads it and, if that gives an address, sends the
 * answers, avatar, picture and action. Open and Ready bring the card to the point where the first
 * draw and suit are in, and Finish runs the steps of the hand-over. Much is read from the log or
 * the host's record of requests, so changed log texts break these tests.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using _Scripts.Logic.Config;
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Host.Actions;
using Kiva.Host.Bridge;
using Kiva.Module.Tests.register.flow;
using Logic.Applications;
using Logic.UI.Register.Controller;
using Logic.UI.Register.View;
using NativeBridge.Logics;
using Net.Http;

namespace Kiva.Module.Tests.register.steps;

public class RegisterEndViewControllerTests
{
    private const string HandOverAction = "game_app_uploadAvatarInfo";
    private const string UploadAction = "image_uploadImage";

    private static RegisterEndViewController End => RegisterEndViewController.Instance;

    /// <summary>The card opened by the host (or resumed), once its tables, first draw and first suit are in.</summary>
    private static RegisterEndView Open(RegisterRoad r, int viewId = 5)
    {
        r.Enter(viewId);
        Ready(r);
        return r.View<RegisterEndView>();
    }

    internal static void Ready(RegisterRoad r)
    {
        // An ActionId of 0 means nothing has been drawn yet. The loop gives up after 60 rounds
        // without failing, so a card that never gets ready shows up in the caller's checks.
        for (var i = 0; i < 60 && (End.ActionId == 0 || !RegisterEndViewController.TablesReady()); i++)
        {
            r.M.Settle();
            r.Frames(1);
        }
        // The suit is requested once the tables are in, so its reply and the redraw need these
        // further rounds.
        r.M.Settle();
        r.Frames(2);
        r.M.Settle();
    }

    /// <summary>Finish, then the snapshot's two frame ends, the upload and the hand-over.</summary>
    internal static void Finish(RegisterRoad r, RegisterEndView view)
    {
        r.Tap(view.goMakeFriendsButton!);
        // The snapshot needs the frames before there is anything to upload, and the hand-over
        // follows the upload's reply, so frames and settling have to alternate in this order.
        r.Frames(3);
        r.M.Settle();
        r.Frames(1);
        r.M.Settle();
    }

    /// <summary>The bodies of the first-suit requests (API 10005) sent so far, as the host received them.</summary>
    private static List<JsonElement> FirstSuitRequests(RegisterRoad r)
    {
        // The host's log line is this prefix followed by the request as JSON, so cutting the
        // prefix off leaves text that can be parsed.
        const string prefix = ">>>>>>>SendDataToPlatform>>>>>: ";
        var found = new List<JsonElement>();
        foreach (var message in r.M.Logs.Messages(LogLevel.Info).Where(m => m.StartsWith(prefix, StringComparison.Ordinal) && m.Contains("/kesh-plat/info/a3d/tagsAvatar")))
        {
            using var doc = JsonDocument.Parse(message[prefix.Length..]);
            // The document is disposed at the end of each round, so the element has to be cloned
            // to outlive it.
            found.Add(doc.RootElement.GetProperty("data").GetProperty("params").Clone());
        }
        return found;
    }

    /// <summary>
    /// Takes the latest request, so after a failed try and a second one it is the second that is
    /// read.
    /// </summary>
    private static JsonElement HandOver(RegisterRoad r) => r.M.LastRequest(HandOverAction).GetProperty("data");

    /// <summary>The tag id each sticker slot shows, empty for a hidden slot.</summary>
    private static string[] Stickers(RegisterEndView card) => card.StickerSlotList
        .Select(slot => slot.GameObject.ActiveSelf ? card.tagSprites.Single(t => t.sprite == slot.Find("tag")!.GetComponent<Image>()!.Sprite).tagId : "")
        .ToArray();

    /// <summary>
    /// Finds the suit that the worn pieces make up; the tests take 0 to mean that they make none.
    /// </summary>
    private static int WornSuit(CustomizeObject worn) => SuitConfig.IsSuit(worn.ToList());

    [Fact]
    public void TheWholeRegistrationEndsWithTheHandOverOfAnswersAvatarAndPicture()
    {
        using var r = new RegisterRoad(today: new DateTime(2026, 5, 20));
        r.Enter(-1);
        r.View<RegisterStartView>().goRegisterButton!.OnClick.Invoke();
        r.Seconds(0.5f);
        r.View<RegisterChoosingSexView>().femaleToggle!.IsOn = true;
        r.Seconds(1.5f);
        r.M.Settle();
        // Next is pressed without touching the date, so the registration carries the one the step
        // offers, 15 June 2006 with today set to 20 May 2026.
        r.View<RegisterSettingBirthdayView>().nextButton!.OnClick.Invoke();
        r.Seconds(0.5f);
        r.M.Settle();
        r.ChooseTags("7", "2", "12");
        var nickname = r.View<RegisterSettingNicknameView>();
        nickname.nicknameInputField!.Text = "小明";
        r.Key(KeyCode.Return);
        nickname.nextButton!.OnClick.Invoke();
        r.Seconds(0.5f);
        Ready(r);
        var card = r.View<RegisterEndView>();

        // The first suit is the app server's for these answers, on both avatars.
        var asked = Assert.Single(FirstSuitRequests(r));
        var names = new[] { "快乐铲屎官", "书不离手", "生命在于旅行" };
        // Whole seconds since 1970 with no time zone applied: 13314 days of 86400 seconds, or
        // 1150329600.
        var birthday = (long)(new DateTime(2006, 6, 15) - new DateTime(1970, 1, 1)).TotalSeconds;
        // The text is compared as it stands, so the order of the fields counts, as does sending
        // the sex and the age as strings. The tags go by name here, not by id.
        Assert.Equal($$"""{"sex":"1","str":["{{names[0]}}","{{names[1]}}","{{names[2]}}"],"age":"{{birthday}}"}""", asked.GetRawText());
        // Asks the server for the same sex and tags to learn which suit to expect. The age sent is
        // 0, so this works as long as the age does not change the answer.
        var suit = int.Parse(r.Road.Reply(cb => Mapi.GetInitOutfit(new Dictionary<string, object> { ["sex"] = "1", ["str"] = names.ToList(), ["age"] = "0" }, cb))
            .result is JsonElement e ? e.GetProperty("id").GetString()! : "0");
        // The card keeps two avatars and the suit has to reach both.
        Assert.Equal(suit, WornSuit(End.em!.saveData));
        Assert.Equal(suit, WornSuit(End.emBackup!.saveData));
        Assert.Contains(End.ActionId, RegisterEndViewController.RandomActions);
        // Three tags take the second, fourth and sixth slot, in the order they were chosen.
        Assert.Equal(["", "7", "", "2", "", "12"], Stickers(card));

        Finish(r, card);

        var handOver = HandOver(r);
        // The names are compared in order, so a field that is added, dropped or moved fails here.
        Assert.Equal(["key", "birthday", "nickname", "gender", "selectedTags", "avatarData", "avatarSnapshotImg", "actionId"],
            handOver.EnumerateObject().Select(p => p.Name));
        Assert.Equal("info", handOver.GetProperty("key").GetString());
        Assert.Equal(birthday.ToString(CultureInfo.InvariantCulture), handOver.GetProperty("birthday").GetString());
        Assert.Equal("小明", handOver.GetProperty("nickname").GetString());
        Assert.Equal(1, handOver.GetProperty("gender").GetInt32());
        var serverIds = r.Road.Server.Services.Users.TagIds(names);
        // The hand-over carries the server's ids as strings in the order of choice, unlike the
        // suit request, which sends names.
        Assert.Equal(names.Select(n => serverIds[n].ToString(CultureInfo.InvariantCulture)), handOver.GetProperty("selectedTags").EnumerateArray().Select(t => t.GetString()));
        var avatar = handOver.GetProperty("avatarData");
        // The avatar may hold other fields as well, so those outside the known slots are left out
        // and both sides are sorted.
        Assert.Equal(CustomizeObject.SlotKeys.Order(), avatar.EnumerateObject().Select(p => p.Name).Where(CustomizeObject.SlotKeys.Contains).Order());
        Assert.Equal(End.em!.saveData.ToString(), avatar.GetRawText());
        var url = handOver.GetProperty("avatarSnapshotImg").GetString()!;
        // The host stores the picture under the last part of its address, so the file proves that
        // the address leads to a real upload.
        var stored = Path.Combine(r.M.DataDir, "host", "uploads", url[(url.LastIndexOf('/') + 1)..]);
        Assert.True(File.Exists(stored), "the address names no picture the host stored: " + url);
        Assert.Equal(End.ActionId.ToString(CultureInfo.InvariantCulture), handOver.GetProperty("actionId").GetString());
        // Compares the structure and not the text, since the host may write the same record with
        // other spacing.
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(handOver.GetRawText()), r.M.Host.User.Registration), "the host kept another hand-over");
        Assert.Contains("em.saveData " + End.em.saveData.ToCombinedString(), r.M.Logs.Messages(LogLevel.Info));
        Assert.Equal(1, r.Clicks(RegisterEndViewController.FinishClick));
    }

    /// <summary>
    /// Counts the log lines that hold all three pieces, so the page id alone, which other events
    /// may carry, is not enough.
    /// </summary>
    private static int PageViews(RegisterRoad r) => r.M.Logs.Messages(LogLevel.Info)
        .Count(m => m.Contains("\"action\":\"log_trackEvent\"") && m.Contains("\"event_id\":\"2001\"") && m.Contains(RegisterEndViewController.PageIdEnd));

    /// <summary>
    /// Counts what the module sent, whether or not the host replied, so a request the host keeps is
    /// counted too.
    /// </summary>
    private static int Sent(RegisterRoad r, string action) => r.M.Logs.Messages(LogLevel.Info)
        .Count(m => m.StartsWith(">>>>>>>SendDataToPlatform", StringComparison.Ordinal) && m.Contains("\"action\":\"" + action + "\""));

    /// <summary>
    /// False while there is no topmost UI yet.
    /// </summary>
    private static bool Spinning => KeshULib.TopmostUIManager.Instance?.httpLoading?.IsShowing == true;

    [Fact]
    public void TheNumberAndDateAreFixedAtTheFirstOpeningAndKeptOnLaterDays()
    {
        string saved;
        long number;
        // The first run has to be disposed before the second begins; the saved text is all that
        // passes between them, as if the app had been started again.
        using (var r = new RegisterRoad(RegisterSubViewControllerTests.Answers(5, 1, true, 3, true)))
        {
            // Set before the card opens, because the date is taken at the first opening.
            End.Now = () => new DateTime(2026, 3, 4, 23, 30, 0);
            var card = Open(r);
            number = r.Saved.GetProperty("EndData").GetProperty("registerNo").GetInt64();
            Assert.InRange(number, RegisterEndViewController.MinRegisterNo, RegisterEndViewController.MaxRegisterNo);
            Assert.Equal(("2026.03.04", "NO." + number, "小明"), (card.registerTimeText!.Value, card.registerNoText!.Value, card.nicknameText!.Value));
            // The local clock time is counted as it stands, without turning it into UTC; at 23:30
            // a shift could move the card to another day.
            Assert.Equal((long)(new DateTime(2026, 3, 4, 23, 30, 0) - new DateTime(1970, 1, 1)).TotalSeconds,
                r.Saved.GetProperty("EndData").GetProperty("registerTimeStamp").GetInt64());
            saved = r.Saved.GetRawText();
        }
        using (var r = new RegisterRoad(saved))
        {
            End.Now = () => new DateTime(2026, 3, 9);
            var card = Open(r, -1);
            // The clock now says 9 March, so both values must come from the saved record.
            Assert.Equal(("2026.03.04", "NO." + number), (card.registerTimeText!.Value, card.registerNoText!.Value));
            Assert.Equal(1, PageViews(r));
        }
    }

    /// <summary>
    /// Three tags take slots 2, 4 and 6, four add slot 1, five leave just slot 3 empty and six fill
    /// the card. A seventh tag is not shown, and with two the card shows none and logs an error.
    /// </summary>
    public static TheoryData<int, string[]> Stickered => new()
    {
        // chosen tags (ids 1, 2, ...), the tag each of the six slots shows
        { 2, ["", "", "", "", "", ""] },
        { 3, ["", "1", "", "2", "", "3"] },
        { 4, ["1", "2", "", "3", "", "4"] },
        { 5, ["1", "2", "", "3", "4", "5"] },
        { 6, ["1", "2", "3", "4", "5", "6"] },
        { 7, ["1", "2", "3", "4", "5", "6"] },
    };

    [Theory]
    [MemberData(nameof(Stickered))]
    public void TheStickersFillTheirSlotsByTheNumberOfTags(int tags, string[] slots)
    {
        using var r = new RegisterRoad(RegisterSubViewControllerTests.Answers(5, 2, true, tags, true));
        var card = Open(r);
        Assert.Equal(slots, Stickers(card));
        Assert.Equal(tags < 3 ? 1 : 0, r.M.Logged(LogLevel.Error, RegisterEndView.MissingTagsError));
        foreach (var slot in card.StickerSlotList.Where(s => s.GameObject.ActiveSelf))
        {
            var tag = (RectTransform)slot.Find("tag")!;
            // The slots may be placed and turned as the card likes, but inside its slot the tag
            // has to sit in the middle, unturned and at full size.
            Assert.Equal((Vector2.Zero, Quaternion.Identity, new Vector2(TagStickerSize, TagStickerSize)), (tag.AnchoredPosition, tag.LocalRotation, tag.SizeDelta));
        }
    }

    private const float TagStickerSize = 128;

    [Theory]
    [InlineData("小明", false)]
    [InlineData("Kiva_01abcdefghijklm", true)]
    [InlineData("一二三四五六七八九十", true)]
    public void ALongNicknameShrinksToStayWholeOnItsLine(string nickname, bool shrinks)
    {
        // The quotes are part of the search, so the name is replaced as a whole value and the rest
        // of the record stays as it was.
        var saved = RegisterSubViewControllerTests.Answers(6, 1, true, 3, true).Replace("\"小明\"", "\"" + nickname + "\"");
        using var r = new RegisterRoad(saved);
        var text = Open(r, -1).nicknameText!;
        Assert.Equal(nickname, text.Value);
        Assert.True(text.PreferredWidth <= ((RectTransform)text.Transform).Rect.Width, "the nickname runs past its line");
        // 42 is the size of a name that fits, so anything below it means the text was shrunk; the
        // next check keeps it readable.
        Assert.Equal(shrinks, text.FontSize < 42);
        Assert.True(text.FontSize >= RegisterEndView.MinNicknameFontSize);
    }

    [Fact]
    public void EveryDrawPicksOneOfTheTwentyActionsWithTheSameChanceAndCounts()
    {
        using var r = new RegisterRoad(RegisterSubViewControllerTests.Answers(6, 1, true, 3, true));
        var card = Open(r, -1);
        // The counters start from the list of allowed actions, so drawing one outside it throws on
        // the lookup.
        var counts = RegisterEndViewController.RandomActions.ToDictionary(id => id, _ => 0);
        const int draws = 4000;
        for (var i = 0; i < draws; i++)
        {
            card.randActionButton!.OnClick.Invoke();
            counts[End.ActionId]++;
        }
        // 200 expected each; the bounds lie more than five standard deviations out.
        Assert.All(counts, c => Assert.InRange(c.Value, 120, 280));
        // The extra one is the draw made when the card opened, which is reported like a press.
        Assert.Equal(draws + 1, r.Clicks(RegisterEndViewController.RandActionClick));
    }

    [Fact]
    public void TheWardrobeReturnsToTheCardWithTheEditedOutfitOnBothAvatarsAndTheActionDrawnBefore()
    {
        using var r = new RegisterRoad(RegisterSubViewControllerTests.Answers(6, 1, true, 3, true));
        var card = Open(r, -1);
        var drawn = End.ActionId;
        // Kept for later: coming back must not ask for another suit, which would replace the
        // edited outfit.
        var suitsAsked = FirstSuitRequests(r).Count;
        card.goEditAvatarButton!.OnClick.Invoke();
        for (var i = 0; i < 60 && !ChangeOutfitController.Exists; i++)
        {
            r.M.Settle();
            r.Frames(1);
        }
        r.M.Settle();
        r.Frames(3);
        r.M.Settle();
        Assert.True(ChangeOutfitController.RegisterMode);
        Assert.Equal(1, r.Clicks(RegisterEndViewController.EditClick));
        var wardrobe = ChangeOutfitController.Current!;
        // Outfit 10043 is a hair piece, as the check of the hair slot below shows.
        wardrobe.equipmentMgr!.ChangeOutfit(10043, true);
        r.M.Settle();
        r.Frames(2);
        // Saving puts the outfit into Global's avatarData, where the test reads what to expect;
        // closing alone is not relied on for that.
        wardrobe.OnSaveClicked();
        var edited = new CustomizeObject(Global.Instance.avatarData!);
        Assert.Equal("10043", edited.HairSlot);
        wardrobe.Close();
        r.M.Settle();
        for (var i = 0; i < 30 && r.Current is not RegisterEndView; i++)
        {
            r.M.Settle();
            r.Frames(1);
        }
        r.M.Settle();
        r.Frames(3);
        r.M.Settle();

        // The card is fetched again, since the flow may have opened another view object on the way
        // back.
        card = r.View<RegisterEndView>();
        Assert.Equal(edited.ToString(), End.em!.saveData.ToString());
        Assert.Equal(edited.ToString(), End.emBackup!.saveData.ToString());
        Assert.True(End.em.GetComponent<CustomAnimationController>() is { } player && player.CurrentClipIndex >= 0, "nothing plays on the avatar");
        // The action drawn before the visit is kept, so the picture handed over matches what the
        // user saw.
        Assert.Equal(drawn, End.ActionId);
        Assert.Equal(suitsAsked, FirstSuitRequests(r).Count);

        Finish(r, card);
        var handOver = HandOver(r);
        Assert.Equal(edited.ToString(), handOver.GetProperty("avatarData").GetRawText());
        Assert.Equal(drawn.ToString(CultureInfo.InvariantCulture), handOver.GetProperty("actionId").GetString());
    }

    /// <summary>
    /// The four ways an upload can fail: an answer with code -1 and no address, an answer of
    /// another type, an empty answer, and none at all.
    /// </summary>
    public static TheoryData<string> FailedUploads => new() { "refused", "another record", "no record", "no answer" };

    [Theory]
    [MemberData(nameof(FailedUploads))]
    public void AFailedUploadHandsNothingOverSaysSoAndLetsTheUserFinishAgain(string failure)
    {
        using var r = new RegisterRoad(RegisterSubViewControllerTests.Answers(6, 2, true, 4, true));
        var card = Open(r, -1);
        r.M.Host.Actions.AnswerWith(UploadAction, failure switch
        {
            "refused" => _ => HostReply.Of(new ImageUploadBridgeResponse { url = string.Empty, code = -1 }),
            "another record" => _ => HostReply.Of(new NavbarTypeBridgeResponse { type = 1 }),
            "no record" => _ => HostReply.Empty,
            _ => _ => throw new InvalidOperationException("the host keeps the request"),
        });
        Finish(r, card);
        if (failure == "no answer")
        {
            // After two seconds the spinner is still up; the loop then allows up to 40 seconds of
            // frames for the module to stop waiting by itself.
            r.Seconds(2);
            Assert.True(Spinning);
            for (var i = 0; i < 40 * 30 && Spinning; i++) r.Frames(1);
            r.M.Settle();
        }

        // Nothing may be handed over without a picture, whatever the kind of failure.
        Assert.Equal(0, Sent(r, HandOverAction));
        Assert.Contains(RegisterEndViewController.UploadFailedToast, r.Toasts);
        Assert.False(Spinning);
        r.M.Host.Actions.AnswerWith(UploadAction, _ => HostReply.Of(new ImageUploadBridgeResponse { url = "http://127.0.0.1/uploads/a.png", code = 0 }));
        // The button is shut for a moment after a tap, so a second has to pass before it can take
        // the next one.
        r.Seconds(1);
        Finish(r, card);
        Assert.Equal("http://127.0.0.1/uploads/a.png", HandOver(r).GetProperty("avatarSnapshotImg").GetString());
        // Two clicks counted shows that the failure released the card for a second try.
        Assert.Equal(2, r.Clicks(RegisterEndViewController.FinishClick));
    }

    [Fact]
    public void FinishCountsOnceWhileItsUploadIsUnderWay()
    {
        using var r = new RegisterRoad(RegisterSubViewControllerTests.Answers(6, 1, true, 3, true));
        var card = Open(r, -1);
        // Throwing leaves the request without an answer, so the upload stays under way for the
        // whole test.
        r.M.Host.Actions.AnswerWith(UploadAction, _ => throw new InvalidOperationException("the host keeps the request"));
        r.Tap(card.goMakeFriendsButton!);
        Assert.False(card.goMakeFriendsButton!.Interactable);
        r.Tap(card.goMakeFriendsButton);
        // The button opens again after about half a second though the upload is not done, so the
        // third tap does reach the card and must be turned down by the upload still running.
        r.Seconds(0.6f);
        Assert.True(card.goMakeFriendsButton.Interactable);
        r.Tap(card.goMakeFriendsButton);
        r.Frames(3);
        r.M.Settle();
        Assert.Equal(1, Sent(r, UploadAction));
        Assert.Equal(1, r.Clicks(RegisterEndViewController.FinishClick));
    }

    [Fact]
    public void TheHostsViewFiveOpensTheCardOverIncompleteAnswersAndHandsOverWhatThereIs()
    {
        using var r = new RegisterRoad();
        var card = Open(r);
        // Missing answers go out as "0" and an empty list, not as null or left out.
        Assert.Equal("""{"sex":"0","str":[],"age":"0"}""", Assert.Single(FirstSuitRequests(r)).GetRawText());
        Assert.All(Stickers(card), s => Assert.Equal("", s));
        Finish(r, card);
        var handOver = HandOver(r);
        Assert.Equal(("0", 0, 0, ""), (handOver.GetProperty("birthday").GetString(), handOver.GetProperty("gender").GetInt32(),
            handOver.GetProperty("selectedTags").GetArrayLength(), handOver.GetProperty("nickname").GetString()));
    }

    [Fact]
    public void BackLeavesForTheNicknameStepAndTheCardStopsDrawingItsAvatar()
    {
        using var r = new RegisterRoad(RegisterSubViewControllerTests.Answers(6, 1, true, 3, true));
        var card = Open(r, -1);
        // The camera belongs to the object two levels above the avatar, and its texture is what
        // the card's image shows.
        var camera = End.em!.Transform.Parent!.Parent!.GetComponent<AvatarPreviewCamera>()!.previewCamera!;
        Assert.True(camera.Enabled);
        Assert.Same(camera.TargetTexture, card.avatarImage!.Texture);
        r.Key(KeyCode.Escape);
        // The second press falls within the switch delay and must be dropped, otherwise the flow
        // would go one step further back, to the tags.
        r.Key(KeyCode.Escape);
        r.Seconds(0.5f);
        r.View<RegisterSettingNicknameView>();
        Assert.False(camera.Enabled);
        r.View<RegisterSettingNicknameView>().nextButton!.OnClick.Invoke();
        r.Seconds(0.5f);
        // The same view object is shown again, so its camera has to be switched back on and not
        // just made once.
        Assert.Same(card, r.View<RegisterEndView>());
        Assert.True(camera.Enabled);
    }

    /// <summary>The host's relay, except that the avatar tables of the card's own request are refused while <paramref name="refuse"/> says so.</summary>
    private static HostReply Relay(RegisterRoad r, HostRequest request, Func<bool> refuse)
    {
        // A request may come without params, in which case the body is null and nothing is
        // refused.
        var body = request.Data.TryGetProperty("params", out var p) ? p : (JsonElement?)null;
        // The condition is asked anew for every request, so a test can stop the refusals midway
        // without installing another answer.
        if (refuse() && body?.GetRawText().Contains(SuitConfig.TableName) == true)
            return new HostReply("Net.Http.HttpResult", new { code = "500", msg = "busy", result = (object?)null });
        return new HostReply("Net.Http.HttpResult", r.M.Host.Relay.Forward(request.DataText("url"), request.DataText("method"), body));
    }

    [Fact]
    public void TheFirstDrawAndSuitWaitForTheActionAndSuitTablesNotOnlyTheOutfitTable()
    {
        using var r = new RegisterRoad(RegisterSubViewControllerTests.Answers(6, 1, true, 3, true));
        // These tables are static and may still be filled from an earlier test, which would let
        // the card start without waiting.
        SuitConfig.Reset();
        AnimationConfig.Reset();
        var refusing = true;
        // Installed before the entry, so that the card's first request for the tables is already
        // refused.
        r.M.Host.Actions.AnswerWith("network_mapi", request => Relay(r, request, () => refusing));
        r.Enter(-1);
        r.Seconds(1);
        r.M.Settle();
        // The outfit table is there on its own, and the action and suit must still wait; drawing
        // now would be drawing from tables not yet loaded.
        Assert.True(OutfitConfig.IsHasData());
        Assert.Contains(r.M.Logs.Errors, e => e.StartsWith("GetConfig failed: ", StringComparison.Ordinal));
        Assert.Equal((0, 0), (End.ActionId, FirstSuitRequests(r).Count));

        refusing = false;
        // Loads the tables again now that they are let through; the waiting card picks them up
        // without being opened anew.
        _Scripts.Logic.Config.GlobalConfig.LoadAvatarEquipAndActionConfig((_, _) => { });
        Ready(r);
        Assert.Contains(End.ActionId, RegisterEndViewController.RandomActions);
        // One request in all: the wait neither lost the suit request nor sent it twice.
        Assert.Single(FirstSuitRequests(r));
        Assert.NotEqual(0, WornSuit(End.em!.saveData));
    }
}
