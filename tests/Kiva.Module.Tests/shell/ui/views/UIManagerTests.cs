/*
 * Checks how UIManager stacks, hides, closes and announces views, and how a BaseView reacts to
 * frames, input and a return from the background. Views are opened from templates that ViewStage
 * registers under "Views/" paths, and ViewStage also records the announcements and log messages
 * the tests read. Most expectations are pairs from ViewStage.Place, sorting order first and plane
 * distance second: a higher order goes with a smaller distance. Effects that need frames are
 * checked only after stepping the stage's engine.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.UI;

namespace Kiva.Module.Tests.shell.ui.views;

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test class instance for each test, so the manager's counters start at
    /// order 0 and depth 100 every time.
    /// </summary>
    private readonly ViewStage stage = new();

    public void Dispose() => stage.Dispose();

    private UIManager M => stage.Manager;

    /// <summary>
    /// Registers the templates before opening any. Select is lazy, so it is ToArray that opens A, B
    /// and C, in that order; the tests rely on it for the places (0, 100), (5, 95) and (10, 90).
    /// </summary>
    private BaseView[] OpenThree()
    {
        var paths = new[] { stage.Template("A"), stage.Template("B"), stage.Template("C") };
        return paths.Select(p => M.OpenView<BaseView>(p)!).ToArray();
    }

    [Fact]
    public void NewViewsStackBySortingOrderAndPlaneDistanceAndAreAnnounced()
    {
        var views = OpenThree();

        Assert.Equal([(0, 100f), (5, 95f), (10, 90f)], views.Select(ViewStage.Place));
        Assert.Equal(["Views/A open", "Views/B open", "Views/C open"], stage.Announced);
        Assert.All(views, v => Assert.Same(M.Transform, v.Transform.Parent));
        Assert.All(views, v => Assert.Same(M.uiCamera, v.canvas!.WorldCamera));
        Assert.All(views, v => Assert.Equal(UIManager.UILayer, v.GameObject.Layer));
        Assert.Equal(1, stage.Logs.Messages(LogLevel.Info).Count(m => m == ">> open UI view: Views/B"));
    }

    [Fact]
    public void ReopeningTheFirstOfThreeBringsItToTheFrontAndPushesTheOthersBack()
    {
        // A var pattern matches whatever it is given, so the default arm is never taken; the form
        // only names the three views in one statement.
        var (a, b, c) = OpenThree() is var v ? (v[0], v[1], v[2]) : default;

        var again = M.OpenView<BaseView>("Views/A");

        Assert.Same(a, again);
        // The views behind close the gap: B drops from 5 to 0, C from 10 to 5, and A takes the
        // front place at 10. Three views are still open, so the next free depth stays 100 - 3 * 5
        // = 85.
        Assert.Equal((10, 90f), ViewStage.Place(a));
        Assert.Equal((0, 100f), ViewStage.Place(b));
        Assert.Equal((5, 95f), ViewStage.Place(c));
        Assert.Equal(85f, M.CurrentDepth);
        Assert.Equal("Views/A open", stage.Announced[^1]);
        Assert.Equal(a, stage.T.Engine.GetSystem<UiSystem>().TopmostFirst()[0].GetComponent<BaseView>());
    }

    [Fact]
    public void ClosingTheNewestOfThreeStepsTheOrderBackByThreeAndFreesItsDepth()
    {
        var views = OpenThree();
        Assert.Equal(15, M.CurrentLayerOrder);

        M.CloseView("Views/C");
        stage.T.Step();

        // Order and depth step back by different amounts: the order counter goes from 15 to 12,
        // while the depth returns a full 5, from 85 to 90. The next view therefore opens at order
        // 12 with the depth C had.
        Assert.Equal(12, M.CurrentLayerOrder);
        Assert.False(views[2].Alive());
        Assert.Null(M.GetView<BaseView>("Views/C"));
        Assert.Equal("Views/C close", stage.Announced[^1]);
        var next = M.OpenView<BaseView>(stage.Template("D"))!;
        Assert.Equal((12, 90f), ViewStage.Place(next));
    }

    [Fact]
    public void AHiddenViewLeavesTheUiLayerAndReopensAsTheSameInstanceInFront()
    {
        var views = OpenThree();
        M.HideView("Views/B");

        // Hiding keeps the instance and only takes it out of sight, unlike closing, after which
        // GetView finds nothing.
        Assert.Equal(UIManager.HiddenLayer, views[1].GameObject.Layer);
        Assert.False(views[1].canvas!.IsShown);
        Assert.Equal("Views/B hide", stage.Announced[^1]);

        var again = M.OpenView<BaseView>("Views/B");
        Assert.Same(views[1], again);
        Assert.True(views[1].canvas!.IsShown);
        // B comes back in front at 10, C moves down from 10 to 5, and A, already behind B, keeps
        // 0.
        Assert.Equal((10, 90f), ViewStage.Place(views[1]));
        Assert.Equal((5, 95f), ViewStage.Place(views[2]));
        Assert.Equal((0, 100f), ViewStage.Place(views[0]));
    }

    [Fact]
    public void DepthsStopAtMinus200AndOnlyOrdersKeepRising()
    {
        // These 60 views use the depths from 100 down to 100 - 59 * 5 = -195. The 61st lands
        // exactly on -200 with order 60 * 5 = 300; the 62nd would reach -205 but is held at -200,
        // so only its order, 305, puts it in front.
        for (var i = 0; i < 60; i++) M.OpenView<BaseView>(stage.Template("V" + i));
        var v61 = M.OpenView<BaseView>(stage.Template("V60"))!;
        var v62 = M.OpenView<BaseView>(stage.Template("V61"))!;

        Assert.Equal((300, -200f), ViewStage.Place(v61));
        Assert.Equal((305, -200f), ViewStage.Place(v62));
    }

    [Fact]
    public void ReturningFromTheBackgroundResetsEveryScalerHalfASecondLater()
    {
        var view = M.OpenView<CountingView>(stage.Template<CountingView>("Counting"))!;
        // Taken as a baseline, so that resets made while opening do not count.
        var resetsAtOpen = view.Resets;

        stage.T.Engine.App.SetPaused(true);
        stage.T.Step(30);
        Assert.Equal(resetsAtOpen, view.Resets);

        stage.T.Engine.App.SetPaused(false);
        // The 30 paused frames must bring no reset. After the return, 14 frames are still too few
        // and 16 are enough; comparing with exactly one more also catches a double reset.
        stage.T.Step(14);
        Assert.Equal(resetsAtOpen, view.Resets);
        stage.T.Step(2);
        Assert.Equal(resetsAtOpen + 1, view.Resets);
        Assert.Equal(0f, view.canvasScaler!.MatchWidthOrHeight);
    }

    [Fact]
    public void ATemplateThatIsMissingOrHasNoViewIsAnErrorAndNothingIsRegistered()
    {
        // Has a canvas but no BaseView, so the path resolves and the open fails at the later
        // check, with a different message from the unregistered path.
        stage.T.Engine.Resources.RegisterFactory("Views/Bare", () =>
        {
            var root = GameObject.CreatePrefab("Bare");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            return root;
        });

        Assert.Null(M.OpenView<BaseView>("Views/Nowhere"));
        Assert.Null(M.OpenView<BaseView>("Views/Bare"));

        Assert.Null(M.GetView("Views/Bare"));
        Assert.Contains("UI view template not found: Views/Nowhere", stage.Logs.Messages(LogLevel.Error));
        Assert.Contains("UI view template has no BaseView on its root: Views/Bare", stage.Logs.Messages(LogLevel.Error));
        // A failed open must not use up an order or a depth, or the next view would leave a gap.
        Assert.Equal((0, 100f), (M.CurrentLayerOrder, M.CurrentDepth));
        Assert.Empty(stage.Announced);
    }

    [Fact]
    public void AViewFitsItsBoxColliderToItsRectangleTwoFramesAfterItStarts()
    {
        var path = stage.Template<BaseView>("Boxed", root => root.AddComponent<BoxCollider>());
        var view = M.OpenView<BaseView>(path)!;
        // Two frames leave the collider at its unit size; the third fits it to the rectangle, with
        // zero thickness.
        stage.T.Step(2);
        Assert.Equal(Vector3.One, view.GetComponent<BoxCollider>()!.Size);

        stage.T.Step();
        var size = ((RectTransform)view.Transform).Rect.Size;
        Assert.Equal(new Vector3(size.X, size.Y, 0), view.boxCollider!.Size);
        Assert.Equal(750f, size.X, 0.01f);
    }

    [Fact]
    public void TheAsynchronousOpenAnswersOnTheNextFrameAndTheObjectFormUsesTheUiCamera()
    {
        BaseView? answered = null;
        M.OpenViewAsync<BaseView>(stage.Template("Later"), v => answered = v);
        // The callback must not run inside the call itself, only during the next step.
        Assert.Null(answered);
        stage.T.Step();
        Assert.NotNull(answered);
        Assert.Same(answered, M.GetView<BaseView>("Views/Later"));

        var go = M.OpenView(stage.Template("Plain"))!;
        Assert.Same(M.uiCamera, go.GetComponent<Canvas>()!.WorldCamera);
        Assert.Equal(["Views/Later open", "Views/Plain open"], stage.Announced);
    }

    [Fact]
    public void TheViewRaisesItsInputEventsFromTheMouseAndTouches()
    {
        var view = M.OpenView<BaseView>(stage.Template("Input"))!;
        var seen = new List<string>();
        view.getMouseButtonDown += () => seen.Add("down");
        view.getMouseButtonUp += () => seen.Add("up");
        view.getRightMouseButtonUp += () => seen.Add("right up");
        view.manyFingerTouchHandler += () => seen.Add("fingers");
        var updates = 0;
        view.onUpdateHandler += () => updates++;

        // Each of the four steps carries one button change, which accounts for the four updates.
        // Pressing the right button adds nothing to the list, and no touch is simulated, so
        // "fingers" must stay out too.
        var input = stage.T.Input;
        input.SetButton(0, true);
        stage.T.Step();
        input.SetButton(0, false);
        stage.T.Step();
        input.SetButton(1, true);
        stage.T.Step();
        input.SetButton(1, false);
        stage.T.Step();

        Assert.Equal(["down", "up", "right up"], seen);
        Assert.Equal(4, updates);
    }

    public sealed class CountingView : BaseView
    {
        public int Resets { get; private set; }

        /// <summary>
        /// Counts the call and still does the real reset, so a test can check the scaler's values
        /// as well as the number of resets.
        /// </summary>
        public override void ResetCanvasScaler()
        {
            Resets++;
            base.ResetCanvasScaler();
        }
    }
}
