/*
 * Drives the download view through its controller and checks which parts each download state
 * shows, what progress reports write and when the buttons are heard. The constructor starts the
 * localization and the UI root in a scene, and the first controller call then opens the view,
 * whose fields the tests read directly. Groups turns the visibility of five parts into a string of
 * digits, so that a whole layout is compared at once. A timed fill advances with the frames, so
 * the tests for it step the engine.
 */
using Common.Localization;
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Logic.Enums;
using Logic.UI;
using Logic.UI.Download.Controller;
using Logic.UI.Download.View;

namespace Kiva.Module.Tests.resources.download;

/// <summary>The download view from its real template, through its controller.</summary>
public sealed class DownloadViewTests : IDisposable
{
    private readonly ModuleTestEngine t = new(resourcesDir: HostedModule.ModuleResources);
    private readonly LogCapture log = new();

    public DownloadViewTests()
    {
        t.LoadScene("Download", _ =>
        {
            new GameObject("Localization").AddComponent<LocalizationController>();
            UIRoot.Create();
        });
        // The language is picked when the localization starts.
        t.Step();
    }

    public void Dispose()
    {
        log.Dispose();
        t.Dispose();
    }

    private static DownloadViewController Controller => DownloadViewController.Instance;

    /// <summary>
    /// Reading this has a side effect: it opens the view if no call has opened it yet.
    /// </summary>
    private DownloadView View => Controller.GetDownloadView()!;

    /// <summary>
    /// One digit per part, in the order busy line, progress, update question, failure and file
    /// count. For example, 01001 means that progress and file count are on. ActiveSelf ignores the
    /// parents, so a hidden parent does not turn a digit to 0.
    /// </summary>
    private string Groups() =>
        string.Concat(new[] { View.rotateRootGO, View.progressRootGO, View.updateTipsRootGO, View.updateFailRootGO, View.fileCountTipsGO }
            .Select(g => g!.ActiveSelf ? "1" : "0"));

    [Fact]
    public void AControllerCallOpensTheViewOnce()
    {
        // Asks the UI manager, because the View property would open the very view that must not
        // exist yet.
        Assert.Null(UIManager.Instance!.GetView<DownloadView>(DownloadView.ViewPath));
        var view = View;
        Assert.NotNull(view);
        Assert.Same(view, Controller.GetDownloadView());
    }

    [Theory]
    [InlineData(DownloadState.Decompress, "01000")]
    [InlineData(DownloadState.CheckNetwork, "10000")]
    [InlineData(DownloadState.GetVersionInfo, "10000")]
    [InlineData(DownloadState.CheckUpdate, "10000")]
    [InlineData(DownloadState.NeedUpdate, "00100")]
    [InlineData(DownloadState.UpdateFail, "00010")]
    public void EachStateShowsItsGroup(DownloadState state, string groups)
    {
        Controller.SetDownloadState(state);
        Assert.Equal(groups, Groups());
    }

    [Fact]
    public void DownloadingAndNoneKeepTheFileCountLineAsItWas()
    {
        // Decompress switches the count line off. The two states after it leave that last digit at
        // 0, and None also leaves the progress part showing.
        Controller.SetDownloadState(DownloadState.Decompress);
        Controller.SetDownloadState(DownloadState.Downloading);
        Assert.Equal("01000", Groups());
        Controller.SetDownloadState(DownloadState.None);
        Assert.Equal("01000", Groups());
    }

    [Fact]
    public void TheBusyLineShowsTheStatesText()
    {
        Controller.SetDownloadState(DownloadState.GetVersionInfo);
        Assert.Equal(Localization.Get("ui.download_view.get_version_info"), View.rotateTipsTxt!.Value);
        // Rules out a match in which both sides are merely the untranslated key.
        Assert.NotEqual("ui.download_view.get_version_info", View.rotateTipsTxt.Value);
    }

    [Theory]
    [InlineData("English", "Update now", false)]
    [InlineData("ChineseSimplified", "立即更新", true)]
    [InlineData("ChineseTraditional", "立即更新", true)]
    public void TheFixedCaptionsSpeakTheLanguageOfTheLocalizedLines(string language, string updateButton, bool chinese)
    {
        Localization.language = language;
        var texts = new List<string>();
        // Each of these states shows a different group, so the captions are gathered over all
        // three before they are checked.
        foreach (var state in new[] { DownloadState.NeedUpdate, DownloadState.Downloading, DownloadState.UpdateFail })
        {
            Controller.SetDownloadState(state);
            // Downloading needs a report before its count and size lines carry text that can be
            // checked.
            if (state == DownloadState.Downloading) Controller.UpdateLoadProgress(null, 0.5f, 1, 5, 0.1f, 0.4f);
            t.Step();
            texts.AddRange(View.GetComponentsInChildren<Kiva.Engine.UI.Text>().Select(x => x.Value).Where(v => v.Length > 0));
        }

        Assert.Contains(updateButton, texts);
        // In English no text may hold a character from U+4E00 to U+9FFF. For the two Chinese cases
        // this condition is true for any text, so there only the button caption decides.
        Assert.All(texts, v => Assert.True(chinese || !v.Any(c => c is >= '\u4E00' and <= '\u9FFF'), v + " is not in " + language));
    }

    [Fact]
    public void ThePercentageFollowsTheBarOnlyWhileDownloadingOrCopying()
    {
        // In this state a report moves the bar to 0.5 but must leave the percentage text
        // untouched; the same report while downloading writes 50%.
        Controller.SetDownloadState(DownloadState.CheckUpdate);
        var before = View.progressTxt!.Value;
        Controller.UpdateLoadProgress(0.5f);
        Assert.Equal(0.5f, View.slider!.Value);
        Assert.Equal(before, View.progressTxt.Value);

        Controller.SetDownloadState(DownloadState.Downloading);
        Controller.UpdateLoadProgress(0.5f);
        Assert.Equal("50%", View.progressTxt.Value);
    }

    [Fact]
    public void ADownloadReportWritesCountAndSizesAndBringsTheCountLineBack()
    {
        // NeedUpdate leaves the count line off and Downloading does not restore it, so the last
        // digit of 01001 can only come from the report.
        Controller.SetDownloadState(DownloadState.NeedUpdate);
        Controller.SetDownloadState(DownloadState.Downloading);
        Controller.UpdateLoadProgress(null, 0.3f, 2, 5, 3f, 10f);
        Assert.Equal("01001", Groups());
        // Agrees with the reported 0.3 and not with the file count, since 2 of 5 would read 40%.
        Assert.Equal("30%", View.progressTxt!.Value);
        Assert.EndsWith("2/5", View.fileCountTxt!.Value);
        Assert.Equal("3.0 MB / 10.0 MB", View.tipsTxt!.Value);
        Assert.Equal((3f, 10f), (View.size, View.totalSize));
    }

    [Fact]
    public void CopyingShowsTheCopyTextInsteadOfSizes()
    {
        Controller.SetDownloadState(DownloadState.Decompress);
        Controller.UpdateLoadProgress(null, 0.5f, 1, 3, 0.1f, 0.2f);
        Assert.Equal(Localization.Get("ui.download_view.decompress_txt"), View.tipsTxt!.Value);
        // The last digit stays 0: a report during copying does not bring the count line back, and
        // its sizes 0.1 and 0.2 are not written.
        Assert.Equal("01000", Groups());
    }

    [Fact]
    public void ATimedFillTakesItsTimeThenCallsBackOnce()
    {
        var calls = 0;
        Controller.SetDownloadState(DownloadState.Downloading);
        Controller.UpdateLoadProgress(1, () => calls++);
        // Fifteen frames bring the bar to about the middle, with a wide range to allow for frame
        // timing, and twenty more carry it past the end. The callback must wait for that end.
        t.Step(15);
        Assert.InRange(View.slider!.Value, 0.3f, 0.7f);
        Assert.Equal(0, calls);
        t.Step(20);
        Assert.Equal(1f, View.slider.Value);
        Assert.Equal(1, calls);
        Assert.False(View.fileCountTipsGO!.ActiveSelf);
        Assert.Equal("", View.tipsTxt!.Value);
    }

    [Fact]
    public void DestroyingTheViewCancelsTheFill()
    {
        var calls = 0;
        Controller.UpdateLoadProgress(1, () => calls++);
        UIManager.Instance!.CloseView(DownloadView.ViewPath);
        // The fill in the test above is complete within 35 frames, so 40 frames without a call
        // mean that it was cancelled and not merely late.
        t.Step(40);
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(DownloadState.NeedUpdate, 1)]
    [InlineData(DownloadState.UpdateFail, 1)]
    [InlineData(DownloadState.Downloading, 0)]
    [InlineData(DownloadState.CheckUpdate, 0)]
    [InlineData(DownloadState.GetVersionInfo, 0)]
    public void UpdateIsHeardOnlyWhileTheViewAsksOrFailed(DownloadState state, int heard)
    {
        var calls = 0;
        View.onUpdateHandler += () => calls++;
        Controller.SetDownloadState(state);
        // Calls the handler directly, so that states whose layout hides the button can be tried as
        // well.
        View.OnUpdateBtnClickHandler();
        Assert.Equal(heard, calls);
        // Downloading is the one listed state that logs an error; for the others the line must be
        // absent, even where the click is ignored.
        Assert.Equal(state == DownloadState.Downloading, log.Messages(LogLevel.Error).Contains("error!!! u can not enter DownloadState.Downloading case!"));
    }

    [Fact]
    public void TheButtonsOfTheTemplateReachTheHandlers()
    {
        var updates = 0;
        var cancels = 0;
        View.onUpdateHandler += () => updates++;
        View.onCancelHandler += () => cancels++;
        Controller.SetDownloadState(DownloadState.NeedUpdate);
        // Found by its path in the template, so renaming or moving these objects breaks the test
        // even if the view's code is unchanged.
        View.updateTipsRootGO!.Transform.Find("Buttons/UpdateBtn")!.GetComponent<Kiva.Engine.UI.Button>()!.OnClick.Invoke();
        View.updateTipsRootGO.Transform.Find("Buttons/CancelBtn")!.GetComponent<Kiva.Engine.UI.Button>()!.OnClick.Invoke();
        Assert.Equal((1, 1), (updates, cancels));
    }
}
