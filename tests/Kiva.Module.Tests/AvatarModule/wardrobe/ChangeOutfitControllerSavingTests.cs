/*
 * Drives the wardrobe controller through a WardrobeRoad fixture and checks which host actions and
 * app-server calls Save, Quit and the quit sheet cause, and in what order. A typical test opens
 * the page, changes the hair, forgets what was sent so far, presses a button and lets the engine
 * settle. Saving() is then mostly compared with an exact list, so a missing, extra or misplaced
 * call fails the test. SavedInOrder is the reference for a full save, and saves started from the
 * quit sheet reuse it without its first click. The outcome is also read from the controller's own
 * state, the avatar stored on the server and the picture files in the host's folder.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using _Scripts.Logic;
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using AvatarModule.Scripts.UI;
using Kiva.Engine;
using Kiva.Host.Bridge;
using Kiva.Servers.AppServer;
using Logic.Applications;
using NativeBridge.Logics;

namespace Kiva.Module.Tests.AvatarModule.wardrobe;

/// <summary>Save and Quit on the real road: the host's actions and the app-server calls in order, each failing step, the quit sheet.</summary>
public sealed class ChangeOutfitControllerSavingTests : IDisposable
{
    /// <summary>
    /// The two middle network calls share one method and differ only in their key, url before info.
    /// The first entry belongs to the Save button alone, which is why tests that save through the
    /// quit sheet compare with SavedInOrder[1..].
    /// </summary>
    private static readonly string[] SavedInOrder =
    [
        "click ElementId-6G843E6A", "image_uploadImage", "network_mapi saveAvatarLogin url", "network_mapi saveAvatarLogin info",
        "game_app_saveAvatarCompletion",
    ];

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's road;
    /// Dispose then tears it down.
    /// </summary>
    private readonly WardrobeRoad w = new();

    public void Dispose() => w.Dispose();

    private ChangeOutfitController C => w.Wardrobe;

    /// <summary>
    /// Directory.GetFiles throws on a missing folder, so a folder that does not exist counts as no
    /// uploads.
    /// </summary>
    private string[] Uploads => Directory.Exists(w.M.Host.Pictures.Folder) ? Directory.GetFiles(w.M.Host.Pictures.Folder, "*.png") : [];

    // The navigation bar and the key-log uploads of logged errors are not part of saving.
    private List<string> Saving() => w.Sent().Where(s => !s.StartsWith("ui_", StringComparison.Ordinal) && s != "game_log_tavish").ToList();

    /// <summary>
    /// The default 10043 differs from the saved hair 10042, so the outfit really changes; tapping
    /// the hair already worn would take it off instead. Forgetting comes last so that the tab and
    /// the tap stay out of the list a test compares.
    /// </summary>
    private void ChangeHair(int hair = 10043)
    {
        w.Tab(OutfitType.Hair);
        w.Tap(hair);
        w.ForgetSent();
    }

    /// <summary>
    /// Reads the latest completion only, so after a retry it reports the retry's result and not the
    /// earlier failure.
    /// </summary>
    private bool? Completion() => w.M.LastRequest("game_app_saveAvatarCompletion").GetProperty("data").GetProperty("status").GetBoolean();

    [Fact]
    public void ASaveUploadsTheSnapshotThenSavesTheAddressThenTheAvatarThenTellsTheHost()
    {
        w.OpenFromHost();
        ChangeHair();
        w.Press(C.btnSave);
        w.Settle(4);
        Assert.Equal(SavedInOrder, Saving());
        // One save must leave exactly one picture. Decoding it and comparing its size with the
        // snapshot component shows that a real PNG of the snapshot's dimensions arrived.
        var picture = Assert.Single(Uploads);
        var png = Texture2D.FromPng(File.ReadAllBytes(picture))!;
        Assert.Equal((C.snapshootComp!.Width, C.snapshootComp.Height), (png.Width, png.Height));
        var saved = w.SavedOnServer();
        // Each slot key serves both as a property name on CustomizeObject, read by reflection, and
        // as a JSON key on the server. The two must therefore stay spelled alike, or this lookup
        // breaks.
        foreach (var key in CustomizeObject.SlotKeys)
            Assert.Equal(typeof(CustomizeObject).GetProperty(key)!.GetValue(w.Worn), saved.GetProperty(key).GetString());
        // The saved skin tint is worn and kept.
        Assert.Equal("F2D3C2", saved.GetProperty("SkinColor").GetString());
        // Only the start of the stored address is compared, because the port and path after it are
        // not fixed by the test.
        Assert.StartsWith("http://127.0.0.1:", w.Road.Server.Services.Saved.Text(long.Parse(ModuleWithAppServer.Self), "url"));
        Assert.True(Completion());
        Assert.Contains(ChangeOutfitController.SavedToast, w.Toasts);
        // A successful save makes the worn outfit the new baseline: Save is disabled again,
        // m_status becomes 1 and serverCustomizeObject equals what is worn. A failed save leaves
        // Save enabled and m_status at 0.
        Assert.False(C.btnSave!.Interactable);
        Assert.Equal(1, C.m_status);
        Assert.True(C.serverCustomizeObject.Equal(w.Worn));
    }

    /// <summary>
    /// Each row pairs a failing step with everything that is still sent. A failure cuts out the
    /// calls after it, but the completion message comes last in each row, since the host has to
    /// hear of failures too. A refused avatar has the full list because its call is the last one
    /// before completion.
    /// </summary>
    public static TheoryData<string, string[]> FailingSteps => new()
    {
        { "upload refused", ["click ElementId-6G843E6A", "image_uploadImage", "game_app_saveAvatarCompletion"] },
        { "upload unanswered", ["click ElementId-6G843E6A", "image_uploadImage", "game_app_saveAvatarCompletion"] },
        { "address refused", ["click ElementId-6G843E6A", "image_uploadImage", "network_mapi saveAvatarLogin url", "game_app_saveAvatarCompletion"] },
        { "avatar refused", SavedInOrder },
    };

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void AFailingStepEndsTheSaveAsFailedAndSaveIsUsableAgain(string step, string[] sent)
    {
        w.OpenFromHost();
        ChangeHair();
        // The raw JSON is kept so that the comparison after the failure covers the whole stored
        // avatar, not just the hair.
        var before = w.SavedOnServer().GetRawText();
        switch (step)
        {
            case "upload refused":
                // Here the host does answer, but with code -1, so the save must fail on the
                // reply's content and without waiting for a time-out.
                w.M.Host.Actions.AnswerWith("image_uploadImage", _ => HostReply.Of(new ImageUploadBridgeResponse { url = "", code = -1 }));
                break;
            case "upload unanswered":
                w.M.Host.Actions.AnswerWith("image_uploadImage", _ => throw new IOException("the host keeps quiet"));
                break;
            case "address refused":
                // Nothing later in the test removes this rule, yet the retry at the end has to
                // succeed, so the rule must be used up by the first failure.
                w.Road.Server.Failures.Set(new FailureRule(20001, FailureMode.Fail, 1));
                break;
            case "avatar refused":
                // Both save calls pass through network_mapi, so the handler looks at the key: only
                // info is refused, with code 4003, while the url call is forwarded to the relay as
                // usual. That lets the save get as far as its last call.
                w.M.Host.Actions.AnswerWith("network_mapi", r =>
                    r.Data.GetProperty("params").GetProperty("key").GetString() == "info"
                        ? new HostReply("Net.Http.HttpResult", new { code = "4003", msg = "小背包未拥有,不能保存", success = false, result = (object?)null })
                        : new HostReply("Net.Http.HttpResult", w.M.Host.Relay.Forward(r.DataText("url"), r.DataText("method"), r.Data.GetProperty("params"))));
                break;
        }
        // Taken before the press, so the waiting time measured below starts with the tap. It is
        // engine time, which moves with the steps and not with the real clock.
        var pressed = w.M.Engine.Time.RealtimeSinceStartup;
        w.Press(C.btnSave);
        w.Settle(4);
        if (step == "upload unanswered")
        {
            // The host never answers: the bridge gives up after its reply time-out.
            Assert.False(C.btnSave!.Interactable);
            // Steps until Save can be used again. The cap of (time-out + 2) * 30 steps keeps a
            // save that never ends from hanging the test; the range check after it then demands an
            // end within one second after the time-out.
            for (var i = 0; i < (CPManager.UploadReplyTimeout + 2) * 30 && !C.btnSave.Interactable; i++) w.M.Step();
            Assert.InRange(w.M.Engine.Time.RealtimeSinceStartup - pressed, CPManager.UploadReplyTimeout, CPManager.UploadReplyTimeout + 1);
        }
        Assert.Equal(sent, Saving());
        Assert.False(Completion());
        Assert.Contains(ChangeOutfitController.SaveFailedToast, w.Toasts);
        Assert.True(C.btnSave!.Interactable);
        Assert.Equal(0, C.m_status);
        Assert.Equal(before, w.SavedOnServer().GetRawText());
        if (step == "avatar refused")
        {
            // The server's own message is expected in addition to the general failure toast, and
            // engine time has to run on before it is looked for.
            w.Seconds(1.5f);
            Assert.Contains("小背包未拥有,不能保存", w.Toasts);
        }

        // A second tap retries the whole road with a new picture.
        w.M.Host.Actions.AnswerWith("image_uploadImage", r => HostReply.Of(new ImageUploadBridgeResponse { url = w.M.Host.Pictures.Store(r.DataText("data")).Url, code = 0 }));
        // Both handlers are put back to working ones whichever step failed, so the retry runs the
        // same way for each row.
        w.M.Host.Actions.AnswerWith("network_mapi", r => new HostReply("Net.Http.HttpResult", w.M.Host.Relay.Forward(r.DataText("url"), r.DataText("method"), r.Data.GetProperty("params"))));
        w.Press(C.btnSave);
        w.Settle(4);
        // Nothing is forgotten between the two comparisons, so this exact match also requires that
        // entries read by the first one do not come back.
        Assert.Equal(SavedInOrder, Saving());
        Assert.True(Completion());
        Assert.Equal("10043", w.SavedOnServer().GetProperty("HairSlot").GetString());
    }

    [Fact]
    public void AWornOutfitThatExpiredIsNamedAndNothingIsSent()
    {
        w.OpenFromHost();
        // deadTime is in milliseconds while the clock gives seconds: at second 1000 this sets
        // 999000, one second in the past. The hair 10042 is the one loaded from the server, so no
        // change of outfit is needed to meet the check.
        GameAvatarManager.Instance.GetData(10042)!.deadTime = (w.Clock.NowSeconds - 1) * 1000;
        w.ForgetSent();
        w.Press(C.btnSave);
        w.Settle(3);
        // Only the click is left, so the expiry check has to run before the picture is uploaded.
        Assert.Equal(["click ElementId-6G843E6A"], Saving());
        Assert.Contains("飘逸长发已过期,不可穿戴", w.Toasts);
        Assert.Empty(Uploads);
    }

    [Fact]
    public void QuitWithoutChangesClosesThePageAtOnce()
    {
        w.OpenFromHost();
        w.ForgetSent();
        w.Press(C.btnQuit);
        Assert.Equal(["click ElementId-8E7AC988", "click ElementId-6AE3449H", "page_close"], Saving());
        // The non-zero ids inside the tracked text are the worn pieces in turn: hair 10042,
        // overall 10051, shoes 10062, face 10003 and charm 10071.
        Assert.Contains("equipmentid=0;10042;10051;0;10062;0;10003;10071;1", w.M.LastRequest("log_trackEvent").GetRawText());
        Assert.Empty(w.Sheet());
        Assert.Equal(ChangeOutfitController.SceneName, Global.Instance.preSceneName);
    }

    [Fact]
    public void QuitAfterASaveSaysSoAndAChangeOpensTheSheetWhoseCancelKeepsThePage()
    {
        w.OpenFromHost();
        ChangeHair();
        w.Press(C.btnSave);
        w.Settle(4);
        w.ForgetSent();
        w.Press(C.btnQuit);
        // Compared with a quit without any save, one more click, C327AHH5, is reported between the
        // quit and the close.
        Assert.Equal(["click ElementId-8E7AC988", "click ElementId-C327AHH5", "click ElementId-6AE3449H", "page_close"], Saving());

        // The saved hair is now 10043, so going back to 10042 counts as an unsaved change, and the
        // next quit opens the sheet instead of closing the page.
        w.Tap(10042);
        w.ForgetSent();
        w.Press(C.btnQuit);
        Assert.Equal([ChangeOutfitController.SaveAndQuitText, ChangeOutfitController.DiscardAndQuitText, CommonPushPopup.CancelText], w.Sheet());
        w.SheetButton(CommonPushPopup.CancelText);
        Assert.Empty(w.Sheet());
        Assert.Equal(["click ElementId-8E7AC988", "click ElementId-GH6CHB98"], Saving());
    }

    [Fact]
    public void SaveAndQuitSavesThenClosesThePage()
    {
        w.OpenFromHost();
        ChangeHair();
        w.Press(C.btnQuit);
        w.SheetButton(ChangeOutfitController.SaveAndQuitText);
        w.Settle(4);
        // The sheet's own click takes the place of the Save button's, and page_close must come
        // after the completion message, so the page stays open until the save is over.
        Assert.Equal(["click ElementId-8E7AC988", "click ElementId-G4E5FDEE", .. SavedInOrder[1..], "page_close"], Saving());
        Assert.Empty(w.Sheet());
        Assert.Equal("10043", w.SavedOnServer().GetProperty("HairSlot").GetString());
    }

    [Fact]
    public void DiscardAndQuitLeavesWithoutSavingWhenNothingSavedHasExpired()
    {
        w.OpenFromHost();
        ChangeHair();
        var before = w.SavedOnServer().GetRawText();
        w.Press(C.btnQuit);
        w.SheetButton(ChangeOutfitController.DiscardAndQuitText);
        // Compared without settling: with nothing expired in the saved avatar, the page closes
        // within the button press itself.
        Assert.Equal(["click ElementId-8E7AC988", "click ElementId-B9EF3EG3", "page_close"], Saving());
        Assert.Equal(before, w.SavedOnServer().GetRawText());
    }

    [Fact]
    public void DiscardAndQuitResavesTheSavedAvatarWithoutItsExpiredPiecesAndPhotographsThat()
    {
        w.OpenFromHost();
        ChangeHair();
        // The saved hair expires while the user tries another.
        GameAvatarManager.Instance.GetData(10042)!.deadTime = (w.Clock.NowSeconds - 1) * 1000;
        w.Press(C.btnQuit);
        w.SheetButton(ChangeOutfitController.DiscardAndQuitText);
        w.Settle(4);
        // When the saved avatar holds an expired piece, discarding runs a full save before the
        // close. No click B9EF3EG3 is expected on this path, unlike in the plain discard.
        Assert.Equal(["click ElementId-8E7AC988", .. SavedInOrder[1..], "page_close"], Saving());
        var saved = w.SavedOnServer();
        // Only the expired hair is emptied to 0; the overall 10051 has not expired and stays.
        Assert.Equal(("0", "10051"), (saved.GetProperty("HairSlot").GetString(), saved.GetProperty("OverallSlot").GetString()));
        // The avatar the picture was taken of is the one saved, not the bun tried on.
        Assert.Equal("0", w.Worn.HairSlot);
        Assert.Single(Uploads);
    }

    [Fact]
    public void FromRegistrationSaveHandsBackACopyAndQuitReturnsToRegistration()
    {
        var handed = new CustomizeObject();
        handed.Fake();
        w.OpenFromRegistration(handed);
        // The default 10043 would not do here: the registration catalogue offers only 10008, 10041
        // and 10042 as hair.
        ChangeHair(10042);
        w.Press(C.btnSave);
        // In this mode a save sends nothing but its click; the result is handed over in
        // Global.Instance.avatarData during the press, so no settling is needed.
        Assert.Equal(["click ElementId-6G843E6A"], Saving());
        Assert.Contains(ChangeOutfitController.SavedToast, w.Toasts);
        Assert.Equal("10042", Global.Instance.avatarData!.HairSlot);
        Assert.NotSame(w.Worn, Global.Instance.avatarData);

        // Another tap changes what is worn, while the avatar handed over keeps 10042. This would
        // fail if both were the same object.
        w.Tap(10041);
        Assert.Equal("10042", Global.Instance.avatarData.HairSlot);
        w.Press(C.btnQuit);
        w.SheetButton(ChangeOutfitController.SaveAndQuitText);
        w.Settle(3);
        // Leaving this way changes the scene instead of closing the page, so the test rules out
        // the upload, the save calls and page_close rather than comparing an exact list.
        Assert.DoesNotContain(Saving(), s => s.StartsWith("network_mapi saveAvatarLogin", StringComparison.Ordinal) || s == "image_uploadImage" || s == "page_close");
        Assert.Equal(ChangeOutfitController.RegisterScene, w.M.Engine.Scenes.Active.Name);
        Assert.Equal(ChangeOutfitController.SceneName, Global.Instance.preSceneName);
        Assert.Equal("10041", Global.Instance.avatarData.HairSlot);
    }
}
