/*
 * Tests the scene-switch view, with its download states, progress lines and update button, and the
 * loader that counts it up before a new scene comes in. Each test opens the view through its
 * controller with the language set to simplified Chinese, because the expected texts are in that
 * language. The tests then set the state or the progress and read the groups, texts and slider
 * back. The slider serves two scales: fractions up to 1 for downloads and timed fills, and up to
 * 100 for the scene loader.
 */
using Common.Localization;
using Kiva.Engine;
using Kiva.Module.Tests.shell.ui.views;
using Logic.Enums;
using Logic.UI.SwitchScene.Controller;
using Logic.UI.SwitchScene.View;

namespace Kiva.Module.Tests.shell.ui.switchscene;

public sealed class SwitchSceneViewTests : IDisposable
{
    private readonly ViewStage stage = new();
    private readonly SwitchSceneView view;

    public SwitchSceneViewTests()
    {
        // The language is chosen before the controller component exists, and the observer is
        // registered before the view is asked for, so that the opening notice is caught.
        Localization.Reset();
        Prefs.SetInt(LocalizationController.LANGUAGE_INDEX, (int)LanguageType.ChineseSimplified);
        new GameObject("Localization").AddComponent<LocalizationController>();
        Observers.Facade.Instance!.RegisterObserver(SwitchSceneView.ViewPath, n =>
        {
            opened.Add(n.Type!);
            return true;
        });
        view = SwitchSceneViewController.Instance.GeView()!;
        stage.T.Step();
    }

    /// <summary>
    /// Filled by the observer from the constructor; field initializers run before the constructor's
    /// body, so the list exists by then.
    /// </summary>
    private readonly List<string> opened = new();

    public void Dispose()
    {
        // Localization is static state, so it is reset for whichever test comes next.
        Localization.Reset();
        stage.Dispose();
    }

    /// <summary>
    /// The order is rotation, progress, update tips, update failure, file count; the expected
    /// arrays of the state test follow it.
    /// </summary>
    private bool[] Groups() =>
        new[] { view.rotateRootGO, view.progressRootGO, view.updateTipsRootGO, view.updateFailRootGO, view.fileCountTipsGO }.Select(g => g!.ActiveSelf).ToArray();

    [Fact]
    public void TheControllerOpensTheViewOnceFromItsTemplate()
    {
        Assert.Empty(stage.Logs.Messages(LogLevel.Error));
        Assert.Same(view, SwitchSceneViewController.Instance.GeView());
        Assert.Equal(["open"], opened);
        Assert.True(view.mascotGraphic!.IsValid);
        Assert.Equal(100f, view.slider!.MaxValue);
    }

    [Theory]
    [InlineData(DownloadState.Decompress, new[] { false, true, false, false, false })]
    [InlineData(DownloadState.Downloading, new[] { false, true, false, false, true })]
    [InlineData(DownloadState.UpdateFail, new[] { false, false, false, true, false })]
    [InlineData(DownloadState.NeedUpdate, new[] { true, true, true, true, true })]
    public void TheStateChoosesTheGroupsShown(DownloadState state, bool[] shown)
    {
        // With every group switched on first, a false shows that the state hid the group, and the
        // five trues of NeedUpdate show that this state leaves the groups as they were.
        foreach (var g in new[] { view.rotateRootGO, view.progressRootGO, view.updateTipsRootGO, view.updateFailRootGO, view.fileCountTipsGO })
            g!.SetActive(true);

        view.downloadState = state;

        Assert.Equal(state, view.downloadState);
        Assert.Equal(shown, Groups());
    }

    [Fact]
    public void InNeedUpdateTheUpdateButtonResetsTheProgressAndCallsTheHandler()
    {
        var updates = 0;
        view.onUpdateHandler = () => updates++;
        view.progress = 40;
        var before = Groups();

        view.downloadState = DownloadState.NeedUpdate;
        Assert.Equal(before, Groups());
        view.OnUpdateBtnClickHandler();

        Assert.Equal(0f, view.slider!.Value);
        Assert.Equal(1, updates);
        view.downloadState = DownloadState.Downloading;
        // Outside NeedUpdate a click logs an error and leaves the handler alone, so the count
        // stays at 1.
        view.OnUpdateBtnClickHandler();
        Assert.Equal(1, updates);
        Assert.Contains("error!!! u can not enter DownloadState.Downloading case!", stage.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void WhileDownloadingTheProgressAndTheFileAndSizeLinesAreShownInTheLanguage()
    {
        view.downloadState = DownloadState.Downloading;
        view.UpdateLoadProgress(null, 0.5f, 3, 12, 1.25f, 10f);

        Assert.Equal(0.5f, view.slider!.Value);
        Assert.Equal("50%", view.progressTxt!.Value);
        Assert.Equal("文件 3/12", view.fileCountTxt!.Value);
        // Sizes are shown with one decimal, so 1.25 reads 1.3, while the view keeps the exact
        // values.
        Assert.Equal("1.3 MB / 10.0 MB", view.tipsTxt!.Value);
        Assert.Equal((1.25f, 10f), (view.size, view.totalSize));

        view.downloadState = DownloadState.Decompress;
        // The same numbers as before: while unpacking, the size line gives way to a fixed text.
        view.UpdateLoadProgress(null, 0.5f, 3, 12, 1.25f, 10f);
        Assert.Equal("正在解压资源（不消耗流量）", view.tipsTxt.Value);
    }

    [Fact]
    public void ATimedFillRunsFromZeroToOneAndCallsBackAtTheEnd()
    {
        var done = 0;
        view.UpdateLoadProgress(1f, () => done++);
        // 16 frames land near the middle of the one-second fill and 32 lie past its end, where the
        // callback has run once.
        stage.T.Step(16);
        Assert.InRange(view.slider!.Value, 0.3f, 0.7f);
        Assert.Equal(0, done);
        stage.T.Step(16);
        Assert.Equal(1f, view.slider.Value);
        Assert.Equal(1, done);
        Assert.False(view.fileCountTipsGO!.ActiveSelf);
    }

    [Fact]
    public void TheSceneLoaderCountsTheViewUpInStepsOfThreeAndLetsTheSceneInAtTheEnd()
    {
        stage.T.Engine.Scenes.Register("Next", _ => new GameObject("next page"));
        var seen = new List<float>();
        view.slider!.OnValueChanged.AddListener(seen.Add);
        var loader = new GameObject("Loader").AddComponent<LoadScene>();
        var completed = 0;
        loader.onCompleteHandler += () => completed++;

        loader.SwitchScene("Next");
        // The limit of 200 frames turns a loader that never completes into a failed assertion
        // instead of an endless loop.
        for (var i = 0; i < 200 && completed == 0; i++) stage.T.Step();

        Assert.Equal(1, completed);
        Assert.Equal(100f, seen[^1]);
        // A rise may be at most 3, while a fall is allowed, as the slider may be set back. Steps
        // of three reach 99 after 33 of them, and the last one adds just 1 to make 100.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second - p.First <= 3f || p.Second < p.First));
        Assert.Equal(3f, seen[0]);
        Assert.Contains(99f, seen);
        // The new scene is checked one frame after completion, when it has had time to become the
        // active one.
        stage.T.Step();
        Assert.Equal("Next", stage.T.Engine.Scenes.Active.Name);
    }
}
