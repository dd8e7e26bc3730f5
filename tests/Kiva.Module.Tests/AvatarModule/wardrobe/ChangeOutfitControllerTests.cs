/*
 * Exercises the wardrobe controller as a user would, by opening it from the host or from
 * registration and then using tabs, cells and buttons through WardrobeRoad. Most tests follow
 * three things together: the worn slots, the undo history and which buttons can be pressed.
 * Opening records the loaded outfit as the first history entry, so the counts in these tests start
 * at one and grow with each recorded change. Settling or letting engine seconds pass comes before
 * checks on work that is not finished within the press.
 */
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using AvatarModule.Scripts.UI;

namespace Kiva.Module.Tests.AvatarModule.wardrobe;

/// <summary>The wardrobe screen on its real road: loading in both modes, taps, undo and redo, Random and Discard.</summary>
public sealed class ChangeOutfitControllerTests : IDisposable
{
    private readonly WardrobeRoad w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Gives a new placeholder avatar on each call, with hair 10008, for tests that enter from
    /// registration.
    /// </summary>
    private static CustomizeObject Fake()
    {
        var d = new CustomizeObject();
        d.Fake();
        return d;
    }

    [Fact]
    public void FromTheHostTheOwnedOutfitsAndTheSavedAvatarAreLoadedAndTheWornSuitIsFramed()
    {
        w.OpenFromHost();
        var sent = w.Sent();
        Assert.Contains("click PageId-6H7E283H", sent);
        // The owned outfits are requested before the saved avatar; the whole log is printed if the
        // order is wrong.
        Assert.True(sent.IndexOf("network_mapi dressList") < sent.IndexOf("network_mapi getInfo info"), string.Join(", ", sent));
        Assert.Equal(("10042", "10051", "10062", "10003", "10071"), (w.Worn.HairSlot, w.Worn.OverallSlot, w.Worn.ShoesSlot, w.Worn.FaceSlot, w.Worn.CharmSlot));
        Assert.True(w.Worn.Equal(w.Wardrobe.serverCustomizeObject));
        // The loaded avatar is itself the first history entry. With a single entry there is
        // nothing before or after it, so both Undo and Redo start disabled.
        Assert.Single(w.History.list);
        Assert.False(w.Wardrobe.btnSave!.Interactable);
        Assert.False(w.Wardrobe.btnUndo!.Interactable);
        Assert.False(w.Wardrobe.btnNext!.Interactable);
        Assert.Equal((int)OutfitType.Suit, w.Pages.selectPageID);
        Assert.Equal([10091], w.Shown);
        // No slot holds the suit's id, but all its pieces are worn.
        Assert.Equal(10091, w.Pages.selectOutfitData?.id);
        Assert.True(w.Pages.imgSelect!.GameObject.ActiveInHierarchy);

        w.Tab(OutfitType.Hair);
        // Tabs list only owned outfits in this mode. 10043 appears here but not in the
        // registration catalogue, and the expired 10041 is still listed.
        Assert.Equal([10042, 10043, 10041], w.Shown);
        Assert.Equal(10042, w.Pages.selectOutfitData?.id);
    }

    [Fact]
    public void FromRegistrationTheWholeCatalogueIsOfferedAndTheAppServerIsNotAsked()
    {
        w.OpenFromRegistration(Fake());
        Assert.DoesNotContain(w.Sent(), s => s.StartsWith("network_mapi dressList", StringComparison.Ordinal) || s.StartsWith("network_mapi getInfo", StringComparison.Ordinal));
        // A null list means that ownership is unknown, not that nothing is owned, so the catalogue
        // must not be filtered by it.
        Assert.Null(GameAvatarManager.Instance.dressList);
        Assert.Equal("10008", w.Worn.HairSlot);
        w.Tab(OutfitType.Hair);
        // Category 1 only; no sex is known anywhere, so boys' hair first.
        Assert.Equal([10008, 10041, 10042], w.Shown);
    }

    [Fact]
    public void ATapPutsAnOutfitOnAndASecondTapTakesItOffEachRecordedButNotOnTheFaceTab()
    {
        w.OpenFromHost();
        w.Tab(OutfitType.Hair);
        w.Tap(10043);
        Assert.Equal("10043", w.Worn.HairSlot);
        Assert.Equal(10043, w.Pages.selectOutfitData?.id);
        Assert.True(w.Wardrobe.btnSave!.Interactable);
        Assert.Equal(2, w.History.list.Count);
        Assert.True(w.Wardrobe.btnUndo!.Interactable);

        // The history goes from one entry after loading to two with the hair on and three with it
        // off again: taking a piece off is a recorded change as well.
        w.Tap(10043);
        Assert.Equal("0", w.Worn.HairSlot);
        Assert.Equal(3, w.History.list.Count);
        Assert.False(w.Pages.imgSelect!.GameObject.ActiveInHierarchy);

        w.Tab(OutfitType.Face);
        // 10003 is the face already worn. On this tab a second tap does not take it off, since the
        // avatar needs a face, and the history stays at three.
        w.Tap(10003);
        Assert.Equal("10003", w.Worn.FaceSlot);
        Assert.Equal(3, w.History.list.Count);
    }

    [Fact]
    public void UndoAndRedoPutTheRecordedStatesBackOn()
    {
        w.OpenFromHost();
        w.Tab(OutfitType.Hair);
        w.Tap(10043);
        w.Tab(OutfitType.Cloth);
        // A top cannot be worn with an overall, so putting on 10023 also empties the overall slot.
        // Both changes form one history entry.
        w.Tap(10023);
        Assert.Equal(("10043", "10023", "0"), (w.Worn.HairSlot, w.Worn.ClothSlot, w.Worn.OverallSlot));

        // One undo restores the whole recorded state: the top goes and the overall 10051 returns
        // together.
        w.Press(w.Wardrobe.btnUndo);
        Assert.Equal(("10043", "0", "10051"), (w.Worn.HairSlot, w.Worn.ClothSlot, w.Worn.OverallSlot));
        Assert.True(w.Wardrobe.btnNext!.Interactable);
        w.Press(w.Wardrobe.btnUndo);
        Assert.Equal("10042", w.Worn.HairSlot);
        Assert.False(w.Wardrobe.btnUndo!.Interactable);
        w.Press(w.Wardrobe.btnNext);
        w.Press(w.Wardrobe.btnNext);
        Assert.Equal(("10043", "10023"), (w.Worn.HairSlot, w.Worn.ClothSlot));
        Assert.False(w.Wardrobe.btnNext!.Interactable);
        // Undo and redo only move through the history. It still holds the loaded state and the two
        // taps after two steps back and two forward.
        Assert.Equal(3, w.History.list.Count);
        var clicks = w.Sent().Where(s => s.StartsWith("click Element", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["click ElementId-2EA9B9FA", "click ElementId-2EA9B9FA", "click ElementId-52HHDG3G", "click ElementId-52HHDG3G"], clicks);
    }

    [Fact]
    public void AnExpiredOwnedOutfitOnlyShowsItsToast()
    {
        w.OpenFromHost();
        w.Tab(OutfitType.Hair);
        Assert.Equal("已过期", w.Cell(10041).textClock!.Value);
        // An expired outfit keeps its cell and can be tapped, but the tap ends in a toast: the
        // hair stays 10042 and no history entry is added.
        w.Tap(10041);
        Assert.Contains("栗色短发已过期,不可穿戴", w.Toasts);
        Assert.Equal("10042", w.Worn.HairSlot);
        Assert.Single(w.History.list);
    }

    /// <summary>
    /// The expected types differ only in the middle: coin 1 gives type 3, the overall, while coin 0
    /// gives types 4 and 5, the top and trousers. The order of the ids is compared too.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 2, 3, 6, 7, 1 })]
    [InlineData(0, new[] { 2, 4, 5, 6, 7, 1 })]
    public void RandomTakesOnePieceOfEachTypeWithAnOverallOrATopAndTrousers(int coin, int[] types)
    {
        w.OpenFromRegistration(Fake());
        // Looks for a seed whose first Next(0, 2) equals the wanted coin; a new Random with that
        // seed repeats the draw inside RandomOutfit. This holds only while the choice between
        // overall and separates is the first number drawn there, so a draw added before it would
        // upset the test.
        var seed = Enumerable.Range(0, 100).First(s => new Random(s).Next(0, 2) == coin);
        var ids = ChangeOutfitController.RandomOutfit(new Random(seed));
        Assert.Equal(types, ids.Select(id => _Scripts.Logic.Config.OutfitConfig.GetData(id)!.type));
        Assert.All(ids, id => Assert.Equal(1, _Scripts.Logic.Config.OutfitConfig.GetData(id)!.category));

        // The button's own choice is not controlled here, so only its effects are checked: one
        // more history entry, however many pieces changed, and a usable Save.
        w.Press(w.Wardrobe.btnRandom);
        w.Settle(4);
        Assert.Equal(2, w.History.list.Count);
        Assert.True(w.Wardrobe.btnSave!.Interactable);
        Assert.Contains("click ElementId-EA8BF8A6", w.Sent());
    }

    [Fact]
    public void DiscardBackToTheSavedAvatarRecordsTheSameStateAgain()
    {
        w.OpenFromHost();
        w.Press(w.Wardrobe.btnDiscard);
        Assert.Equal([ChangeOutfitController.RestoreText, ChangeOutfitController.ClearText, CommonPushPopup.CancelText], w.Sheet());
        w.SheetButton(ChangeOutfitController.RestoreText);
        Assert.Empty(w.Sheet());
        // Restoring adds an entry even though the outfit is the same, so Undo becomes usable and
        // leads to an equal state.
        Assert.Equal(2, w.History.list.Count);
        Assert.True(w.Wardrobe.btnUndo!.Interactable);
        w.Press(w.Wardrobe.btnUndo);
        Assert.True(w.Worn.Equal(w.Wardrobe.serverCustomizeObject));
        Assert.Equal(["click ElementId-42AA6H49", "click ElementId-275HHDF9", "click ElementId-2EA9B9FA"],
            w.Sent().Where(s => s.StartsWith("click Element", StringComparison.Ordinal)));
    }

    [Fact]
    public void DiscardClearingLeavesTheDefaultFaceTopAndTrousersAndKeepsSaveAsItWas()
    {
        w.OpenFromHost();
        w.Press(w.Wardrobe.btnDiscard);
        w.SheetButton(ChangeOutfitController.ClearText);
        Assert.Equal(("0", "0", "0", "0", "0", CustomizeObject.DefaultFace, "0"),
            (w.Worn.HairSlot, w.Worn.OverallSlot, w.Worn.ClothSlot, w.Worn.PantSlot, w.Worn.ShoesSlot, w.Worn.FaceSlot, w.Worn.CharmSlot));
        // The emptied top and trousers slots hold 0, yet the rig still shows default models for
        // them. An empty slot in the data therefore does not mean an empty slot on the figure.
        Assert.Equal("Cloth_Default(Clone)", w.Rig.ClothSlot!.GetChild(0).Name);
        Assert.Equal("Pants_Default(Clone)", w.Rig.PantSlot!.GetChild(0).Name);
        Assert.Equal(2, w.History.list.Count);
        // Clearing is recorded as a second entry but does not enable Save, unlike a tap on an
        // outfit.
        Assert.False(w.Wardrobe.btnSave!.Interactable);

        w.Press(w.Wardrobe.btnDiscard);
        w.SheetButton(CommonPushPopup.CancelText);
        Assert.Empty(w.Sheet());
        Assert.Contains("click ElementId-F775CC42", w.Sent());
    }

    [Fact]
    public void EachTabAimsTheCamera()
    {
        w.OpenFromHost();
        var viewer = w.Wardrobe.avatarController!;
        w.Tab(OutfitType.Hair);
        // The Hair tab uses the viewer's largest distance and highest offset, the Shoes tab its
        // smallest distance and an offset of 0.
        Assert.Equal((viewer.maxDistance, viewer.yMax), (viewer.distance, viewer.cameraOffset.Y));
        w.Tab(OutfitType.Shoes);
        Assert.Equal((viewer.minDistance, 0f), (viewer.distance, viewer.cameraOffset.Y));
    }

    [Fact]
    public void ThePlaceholderAndTheSavedAvatarCanBePutOnWithoutRecording()
    {
        w.OpenFromHost();
        w.Wardrobe.LoadFakeData();
        w.Settle(3);
        Assert.Equal(("10008", "10006", "10007", "10002"), (w.Worn.HairSlot, w.Worn.ClothSlot, w.Worn.PantSlot, w.Worn.FaceSlot));
        // Loading the placeholder also replaces the saved baseline, which is why ResetOutfit below
        // returns to hair 10008 and not to 10042.
        Assert.True(w.Wardrobe.serverCustomizeObject.Equal(w.Worn));
        w.Tab(OutfitType.Hair);
        w.Tap(10043);
        w.Wardrobe.ResetOutfit();
        w.Settle(3);
        Assert.Equal("10008", w.Worn.HairSlot);
        // The two entries are the loaded avatar and the tap on 10043; neither LoadFakeData nor
        // ResetOutfit adds one.
        Assert.Equal(2, w.History.list.Count);
    }

    [Fact]
    public void AReactionThatEndsGoesOnIntoTheIdleLoop()
    {
        w.OpenFromHost();
        var animator = w.Rig.playAnimationComp!.animator!;
        var player = animator.GameObject.GetComponent<CustomAnimationController>()!;
        // Gives the opening reaction time to finish, since the idle clip is expected only after
        // it.
        w.Seconds(2.5f);
        Kiva.Engine.AnimationClip? idle = null;
        // The clip is checked straight after the call, so the asset manager has to run this
        // callback before it returns.
        Logic.Assets.AssetManager.Instance!.LoadAssetAsync<Kiva.Engine.AnimationClip>(ChangeOutfitController.IdleClip, c => idle = c);
        Assert.NotNull(idle);
        Assert.True(player.IsPlayingClip(idle!));
    }
}
