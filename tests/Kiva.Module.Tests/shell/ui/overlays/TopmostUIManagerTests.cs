/*
 * Exercises the overlay layer on a fresh stage for each test: toasts, the delayed loading spinner,
 * popup boxes and the network reload page. Toasts and boxes are new objects that disappear after
 * use, whereas the reload page is one object shown again and again, told apart by the id each show
 * returns. Tests call the manager, advance time in frames or click, and then read the objects'
 * state. Waits are picked just short of and just past a limit, so a changed duration fails one
 * side or the other.
 */
using _Scripts.Logic;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;
using Common.Util;
using Text = Kiva.Engine.UI.Text;

namespace Kiva.Module.Tests.shell.ui.overlays;

public sealed class TopmostUIManagerTests : IDisposable
{
    private readonly OverlayStage s = new();

    public void Dispose() => s.Dispose();

    private TopmostUIManager M => s.Layer;

    private GameObject Spinner => M.httpLoading!.loadingTrans!;

    private NetworkReloadPopup Page => M.networkReloadPopup!;

    [Fact]
    public void TheLayerBuildsFromItsTemplateWithEveryPartInPlace()
    {
        Assert.Empty(s.Logs.Messages(LogLevel.Error));
        Assert.Same(M, TopmostUIManager.Instance);
        Assert.NotNull(M.toastTips);
        Assert.False(M.templatePopupBox!.ActiveSelf);
        Assert.False(Page.IsShowing());
        Assert.False(Spinner.ActiveSelf);
        Assert.True(M.httpLoadingGraphic!.IsValid);
        Assert.True(M.reloadLoadingGraphic!.IsValid);
    }

    [Fact]
    public void AServerMessageOfAFailedCallShowsAsAToast()
    {
        var holder = M.toastTips!.templateTrans!.Parent!;
        // The holder also contains the template, so the count is compared with its earlier value
        // and the new toast is taken from the end.
        var before = holder.ChildCount;

        Net.Http.Mapi.ShowToast("服务器繁忙");

        Assert.Equal(before + 1, holder.ChildCount);
        var toast = holder.GetChild(holder.ChildCount - 1);
        Assert.Equal("服务器繁忙", toast.Find(ToastTips.TextName)!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void ASpinnerAskedForTwiceASecondApartShowsOneAndAHalfSecondsAfterTheSecondCall()
    {
        M.ShowHttpLoading(1.5f);
        s.Seconds(1);
        // The second call restarts the delay. 2.4 seconds after the first call the spinner is
        // still hidden, though the first delay would have ended at 1.5; it shows 1.5 seconds after
        // the second call.
        M.ShowHttpLoading(1.5f);
        s.Seconds(1.4);
        Assert.False(Spinner.ActiveSelf);
        s.Seconds(0.2);
        Assert.True(OverlayStage.Shown(Spinner));

        M.HideHttpLoading();
        Assert.False(Spinner.ActiveSelf);
    }

    [Fact]
    public void AHideBetweenTwoShowsCancelsBoth()
    {
        M.ShowHttpLoading(1.5f);
        s.Seconds(1);
        M.ShowHttpLoading(1.5f);
        M.HideHttpLoading();
        // Runs past 1.5 and 2.5 seconds, the moments at which the two calls would have shown the
        // spinner.
        s.Seconds(3);

        Assert.False(Spinner.ActiveSelf);
    }

    [Fact]
    public void AToastIsSizedToItsTextFadesAfterASecondAndCallsBack()
    {
        var done = 0;
        var toast = M.CreateToast("保存成功", () => done++)!;

        var label = toast.Find(ToastTips.TextName)!.GameObject.GetComponent<Text>()!;
        Assert.Equal("保存成功", label.Value);
        Assert.Equal(TextUtil.CaclTextWidth(label), toast.SizeDelta.X);
        Assert.True(OverlayStage.Shown(toast.GameObject));
        Assert.Same(M.toastTips!.templateTrans!.Parent, toast.Parent);

        // 33 frames in, the toast is fading but not finished; 6 more reach 1.3 seconds, past the
        // end at 1.2, where the callback has run exactly once.
        s.Seconds(1.1);
        Assert.Equal(0, done);
        Assert.True(toast.GameObject.GetComponent<CanvasGroup>()!.Alpha < 1f);
        s.Seconds(0.2);
        Assert.Equal(1, done);
        // The toast is checked a frame after its callback, to give its removal time to take
        // effect.
        s.Step();
        Assert.False(toast.Alive());
    }

    [Fact]
    public void AnEmptyToastGetsTheWidthOfAnEmptyTextAndStillCallsBackAfter1Point2Seconds()
    {
        var done = false;
        var toast = M.CreateToast("", () => done = true)!;
        var label = toast.Find(ToastTips.TextName)!.GameObject.GetComponent<Text>()!;

        Assert.Equal(TextUtil.CaclTextWidth(label), toast.SizeDelta.X);
        // 1.15 seconds rounds to 34 frames, short of the 36 that make 1.2 seconds; the 3 frames
        // added below bring it to 37.
        s.Seconds(1.15);
        Assert.False(done);
        s.Seconds(0.1);
        Assert.True(done);
    }

    [Fact]
    public void TwoToastsLieOnTopOfEachOtherAndTheLandscapeOneIsShownAtAFifthOfTheSizeTwice()
    {
        var first = M.CreateToast("第一条", null)!;
        var second = M.CreateToast("第二条", null)!;
        var landscape = M.CreateToastOrientation("横屏提示", null)!;

        // Equal positions mean that a new toast does not push the earlier one aside.
        Assert.Equal(first.Position, second.Position);
        // A fifth applied twice over is 2 * 0.2 = 0.4, on x and y only; an ordinary toast keeps
        // its full size.
        Assert.Equal(new System.Numerics.Vector3(0.4f, 0.4f, 1f), landscape.LocalScale);
        Assert.Equal(System.Numerics.Vector3.One, first.LocalScale);
    }

    [Fact]
    public void AOneButtonBoxWithSecondButtonDataShowsOneButtonAndTheCloseButtonRunsItsCallback()
    {
        var ran = new List<string>();
        var box = M.CreatePopupBox(PopupBox.BtnCount.One, "网络异常，请稍后再试",
            new PopupBox.PopupBoxBtnData("知道了", () => ran.Add("first")),
            new PopupBox.PopupBoxBtnData("取消", () => ran.Add("second")),
            () => ran.Add("close"))!;
        s.Step();

        var t = box.Transform;
        Assert.True(OverlayStage.Shown(t.Find("Panel/Buttons/FirstBtn")!.GameObject));
        // The button count decides, not the data: the second button stays hidden although it was
        // given a text and an action.
        Assert.False(OverlayStage.Shown(t.Find("Panel/Buttons/SecBtn")!.GameObject));
        Assert.Equal("网络异常，请稍后再试", t.Find("Panel/Desc")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("知道了", t.Find("Panel/Buttons/FirstBtn/FirstText")!.GameObject.GetComponent<Text>()!.Value);

        s.Click(t.Find("Panel/CloseBtn")!);
        // The list holds the close callback alone, so closing runs neither button's action.
        Assert.Equal(["close"], ran);
        Assert.False(box.Alive());
    }

    [Fact]
    public void EachButtonOfATwoButtonBoxClosesTheBoxThenRunsItsAction()
    {
        var ran = new List<string>();
        PopupBox Make() => M.CreatePopupBox(PopupBox.BtnCount.Two, "确定要退出吗？",
            new PopupBox.PopupBoxBtnData("退出", () => ran.Add("first")),
            new PopupBox.PopupBoxBtnData("再想想", () => ran.Add("second")))!;

        var box = Make();
        s.Step();
        Assert.True(OverlayStage.Shown(box.Transform.Find("Panel/Buttons/SecBtn")!.GameObject));
        s.Click(box.Transform.Find("Panel/Buttons/SecBtn")!);
        Assert.Equal(["second"], ran);
        Assert.False(box.Alive());

        // A click destroys its box, so the other button needs a new one.
        box = Make();
        s.Step();
        s.Click(box.Transform.Find("Panel/Buttons/FirstBtn")!);
        Assert.Equal(["second", "first"], ran);
        Assert.False(box.Alive());
        // Boxes are made from the template, which must outlive them or no further box could be
        // built.
        Assert.True(M.templatePopupBox.Alive());
    }

    [Fact]
    public void TheReloadPagesRetryCallsTheFailedStepAgainUntilItSucceedsAndClosesThePage()
    {
        var tries = 0;
        var showId = 0;
        // Stands for a network step that fails twice. Each failure shows the page again with this
        // method as its retry and keeps the newest id; the third try closes the page with that id.
        void FailedStep()
        {
            tries++;
            if (tries < 3) showId = M.CreateNetworkReloadPopup(NetworkReloadPopup.PageType.BlackPage, 5, _ => FailedStep());
            else M.CloseNetworkReloadPopup(showId);
        }

        FailedStep();
        s.Step();
        Assert.True(Page.IsShowing());
        var retry = Page.loadingReloadButton!.Transform;

        s.Click(retry);
        Assert.Equal(2, tries);
        Assert.True(Page.IsShowing());
        // The retry failed at once and showed the page again, yet the loading face stays for its 5
        // seconds.
        Assert.True(Page.IsLoading);

        // 153 frames, past the 150 of the loading time, so the failed face with its retry button
        // is back for the next click.
        s.Seconds(5.1);
        Assert.False(Page.IsLoading);
        s.Click(retry);
        Assert.Equal(3, tries);
        Assert.False(Page.IsShowing());
    }

    [Fact]
    public void AfterARetryTheLoadingFaceShowsForTheLoadingTimeThenTheFailedFaceReturns()
    {
        // The retry handler is null here: the click must still change the face without calling
        // anything.
        M.CreateNetworkReloadPopup(NetworkReloadPopup.PageType.WhitePage, 5, null);
        s.Step();

        s.Click(Page.loadingReloadButton!.Transform);
        Assert.True(OverlayStage.Shown(Page.loadingPage));
        Assert.False(OverlayStage.Shown(Page.failedPage));
        s.Seconds(4.8);
        Assert.True(OverlayStage.Shown(Page.loadingPage));
        s.Seconds(0.3);
        Assert.False(OverlayStage.Shown(Page.loadingPage));
        Assert.True(OverlayStage.Shown(Page.failedPage));
    }

    [Fact]
    public void ClosingWithTheIdOfAnEarlierShowLeavesTheLaterShowUp()
    {
        var first = M.CreateNetworkReloadPopup(NetworkReloadPopup.PageType.BlackPage, 5, _ => { });
        var second = M.CreateNetworkReloadPopup(NetworkReloadPopup.PageType.BlackPage, 5, _ => { });
        // Ids count up from 1 with each show, and closing does not reset them, so the show after
        // both closes gets 3.
        Assert.Equal((1, 2), (first, second));

        // A close takes effect only with the newest id, so a step that ends late cannot take down
        // a page shown since by another.
        M.CloseNetworkReloadPopup(first);
        Assert.True(Page.IsShowing());
        M.CloseNetworkReloadPopup(second);
        Assert.False(Page.IsShowing());
        Assert.Equal(3, M.CreateNetworkReloadPopup(NetworkReloadPopup.PageType.BlackPage, 5, null));
    }

    [Fact]
    public void TheBackButtonShowsOnlyWithABackHandlerAndRunsItBeforeHiding()
    {
        // Shown without a back handler first: the page object is shared, so the second show must
        // switch the button on by itself.
        M.CreateNetworkReloadPopup(NetworkReloadPopup.PageType.BlackPage, 5, _ => { });
        s.Step();
        Assert.False(OverlayStage.Shown(Page.backButton!.GameObject));

        NetworkReloadPopup? backFrom = null;
        M.CreateNetworkReloadPopup(NetworkReloadPopup.PageType.BlackPage, 5, _ => { }, p => backFrom = p);
        s.Step();
        Assert.True(OverlayStage.Shown(Page.backButton.GameObject));

        s.Click(Page.backButton.Transform);
        // The handler is given the page it was called from.
        Assert.Same(Page, backFrom);
        Assert.False(Page.IsShowing());
    }

    /// <summary>
    /// The shade fills red, green and blue, 0 for black and 1 for white, and the icons take the
    /// opposite colour to stand out from it.
    /// </summary>
    [Theory]
    [InlineData(NetworkReloadPopup.PageType.BlackPage, 0f, false)]
    [InlineData(NetworkReloadPopup.PageType.WhitePage, 1f, true)]
    public void ThePageTypeSetsTheBackgroundAndTheIconVariants(NetworkReloadPopup.PageType type, float shade, bool blackIcons)
    {
        M.CreateNetworkReloadPopup(type, 5, _ => { }, _ => { });

        Assert.Equal(new Color(shade, shade, shade, 1f), Page.bgImage!.Color);
        foreach (var button in new[] { Page.backButton!, Page.loadingReloadButton! })
        {
            Assert.Equal(blackIcons, button.Transform.Find("black")!.GameObject.ActiveSelf);
            Assert.Equal(!blackIcons, button.Transform.Find("white")!.GameObject.ActiveSelf);
        }
    }
}
