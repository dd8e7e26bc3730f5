/*
 * Plays input scripts against a small headless engine and checks on which frame each effect
 * arrives. Stage builds the engine with one button and one drag pad, which record clicks and drags
 * together with the frame they came on. A ScriptPlayer made by Play feeds the commands in as the
 * test steps the engine. Frames are counted from 1, as in the scripts. Failure holds a line that
 * went wrong during the run, and Finish also reports a line that was never reached.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Host.Scripting;

namespace Kiva.Host.Tests.Scripting;

public class ScriptPlayerTests
{
    /// <summary>A headless 540x960 engine showing one button at window (20..220, 400..500) and one drag pad below it.</summary>
    private sealed class Stage : IDisposable
    {
        private readonly string dir = Directory.CreateTempSubdirectory("kiva-script-").FullName;

        public Stage()
        {
            Log.WriteToConsole = false;
            Engine = new GameEngine(new EngineOptions { PersistentDataPath = dir, ResourcesPath = dir }, new HeadlessBackend());
            Engine.Scenes.Register("stage", _ =>
            {
                var canvas = UiElement.Create("Canvas").GameObject.AddComponent<Canvas>();
                var button = Box(canvas, "Button", new Vector2(20, 400)).AddComponent<Button>();
                // FrameCount is still one behind while a frame runs, so 1 is added to match the
                // script's numbering.
                button.OnClick.AddListener(() => Clicks.Add(Engine.Time.FrameCount + 1));
                Pad = Box(canvas, "Pad", new Vector2(20, 550)).AddComponent<DragPad>();
            });
            Engine.Scenes.Load("stage");
        }

        public GameEngine Engine { get; }

        public List<int> Clicks { get; } = new();

        public DragPad Pad { get; private set; } = null!;

        // Window coordinates count from the top; the canvas's from the bottom.
        private GameObject Box(Canvas canvas, string name, Vector2 windowTopLeft)
        {
            // The position is the box's centre. For the button at window (20, 400), x is 20 + 100
            // = 120 and y is 960 - 400 - 50 = 510, which covers window rows 400 to 500.
            var rt = UiElement.Create(name, canvas.Transform, new Vector2(windowTopLeft.X + 100, 960 - windowTopLeft.Y - 50), new Vector2(200, 100),
                anchor: Vector2.Zero);
            rt.GameObject.AddComponent<Image>();
            return rt.GameObject;
        }

        /// <summary>
        /// Parsing happens here as well, so a bad script throws before any frame is stepped.
        /// </summary>
        public ScriptPlayer Play(string script, bool quitWhenDone = false) =>
            new(Engine, InputScript.Parse(script), quitWhenDone: quitWhenDone);

        public void Dispose()
        {
            // The engine goes first, since it was given this folder as its data path.
            Engine.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed class DragPad : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<(string Event, int Frame, Vector2 Delta)> Events { get; } = new();

        /// <summary>
        /// Adds 1 to the frame for the same reason as the button's listener.
        /// </summary>
        private void Note(string e, PointerEventData data) => Events.Add((e, Time.FrameCount + 1, data.Delta));

        public void OnBeginDrag(PointerEventData eventData) => Note("begin", eventData);
        public void OnDrag(PointerEventData eventData) => Note("drag", eventData);
        public void OnEndDrag(PointerEventData eventData) => Note("end", eventData);
    }

    [Fact]
    public void ATapReachesTheButtonOnTheStatedFrameAndARelativeLineCountsFromThePreviousOne()
    {
        using var stage = new Stage();
        using var player = stage.Play("""
            10 tap 120 450
            +5 tap 120 450
            +5 tap 400 450
            """);
        // The first tap presses on 10 and releases on 11. The second is due at 10 + 5 = 15 and
        // clicks on 16. The third, on 20, lands at x 400, right of the button, and adds no click.
        stage.Engine.StepFrames(30);
        // The button acts on the release, the frame after the press.
        Assert.Equal([11, 16], stage.Clicks);
        Assert.True(player.Done);
        Assert.Null(player.Finish());
    }

    [Fact]
    public void ADragPressesMovesEvenlyAndReleases()
    {
        using var stage = new Stage();
        using var player = stage.Play("5 drag 40 600 140 500 5");
        stage.Engine.StepFrames(15);
        // Five steps of 20 pixels right and 20 up the window (up the screen too), then the release ends the drag.
        var step = new Vector2(20, 20);
        // The press on frame 5 makes no event, since a drag begins only with movement. The first
        // move, on 6, gives both begin and drag; moves go on through 10, and the release on 11
        // carries no movement.
        Assert.Equal(
            [("begin", 6, step), ("drag", 6, step), ("drag", 7, step), ("drag", 8, step), ("drag", 9, step), ("drag", 10, step), ("end", 11, Vector2.Zero)],
            stage.Pad.Events);
    }

    [Fact]
    public void AWaitHoldsTheScriptUntilTheLogShowsTheText()
    {
        using var stage = new Stage();
        using var player = stage.Play("""
            1 wait-log "page ready 页面" 50
            +2 tap 120 450
            """);
        // The wait starts on frame 1 and allows 50 frames, so after 20 it is still holding the tap
        // back and has not failed.
        stage.Engine.StepFrames(20);
        Assert.Empty(stage.Clicks);
        Log.Info("the page ready 页面 now");
        stage.Engine.StepFrames(5);
        // Seen at the start of frame 21; the tap two frames later, its click one more.
        Assert.Equal([24], stage.Clicks);
        Assert.Null(player.Failure);
    }

    [Fact]
    public void AWaitSeesOnlyWhatWasLoggedAfterTheLineBeforeItRan()
    {
        using var stage = new Stage();
        Log.Info("early ready");
        using var player = stage.Play("""
            3 tap 400 450
            +1 wait-log "ready" 5
            """);
        stage.Engine.StepFrames(2);
        Log.Info("still early ready");
        // The wait begins on frame 4 and gives up within these frames. The failure asks the engine
        // to quit although quitWhenDone is off.
        stage.Engine.StepFrames(20);
        Assert.Equal("input script line 2", player.Failure?.Where);
        Assert.Equal("the log did not show \"ready\" within 5 frames", player.Failure?.Reason);
        Assert.True(stage.Engine.QuitRequested);
    }

    [Fact]
    public void ARunThatEndsBeforeTheScriptFailsOnTheLineItDidNotReach()
    {
        using var stage = new Stage();
        using var player = stage.Play("""
            2 tap 120 450
            50 tap 120 450
            """);
        stage.Engine.StepFrames(10);
        Assert.Equal("input script line 2", player.Finish()?.Where);
    }

    [Fact]
    public void KeysTextAndWheelArriveOnTheirFrame()
    {
        using var stage = new Stage();
        var seen = new List<string>();
        // Reads the input inside the Input phase of every frame, because key presses, typed text
        // and wheel movement last for one frame only.
        stage.Engine.Loop.Add(FramePhase.Input, "probe", () =>
        {
            var input = stage.Engine.Input;
            var frame = stage.Engine.Time.FrameCount + 1;
            if (input.GetKeyDown(KeyCode.Escape)) seen.Add($"{frame} back");
            if (input.InputString.Length > 0) seen.Add($"{frame} {input.InputString}");
            if (input.MouseWheel != 0) seen.Add($"{frame} wheel {input.MouseWheel}");
        });
        using var player = stage.Play("""
            3 key Escape
            4 text "你好 👋"
            4 wheel -2
            """);
        stage.Engine.StepFrames(8);
        // Two lines with the same frame both act on it, and the text arrives whole, emoji
        // included.
        Assert.Equal(["3 back", "4 你好 👋", "4 wheel -2"], seen);
    }

    [Fact]
    public void APinchSpreadsTwoFingersAboutTheWindowCentre()
    {
        using var stage = new Stage();
        var spreads = new List<float>();
        stage.Engine.Loop.Add(FramePhase.Input, "probe", () =>
        {
            var touches = stage.Engine.Input.Touches;
            // The frame that lifts the fingers is left out, or it could add one more distance at
            // the end.
            if (touches.Count == 2 && touches.All(t => t.Phase != TouchPhase.Ended))
                spreads.Add(Vector2.Distance(touches[0].Position, touches[1].Position));
        });
        using var player = stage.Play("2 pinch 2 4", quitWhenDone: true);
        stage.Engine.StepFrames(10);
        // Scale 2 over 4 frames goes from 200 to 400 in steps of 50; the first entry is the press
        // before any movement.
        Assert.Equal([200f, 250f, 300f, 350f, 400f], spreads);
        Assert.True(stage.Engine.QuitRequested);
    }

    [Fact]
    public void PushWithoutTheHostIsRefusedBeforeTheRun()
    {
        using var stage = new Stage();
        var e = Assert.Throws<InputScriptException>(() => stage.Play("1 tap 1 1\n2 push 50"));
        Assert.Equal("input script line 2", e.Where);
    }
}
