/*
 * Runs MotionGalleryScene in an engine on a headless backend and judges it by the overlay commands
 * it would draw. Each test builds its own engine, registers the scenes, loads one by name and
 * steps frames before taking a snapshot. One test compares snapshots from before and after a
 * click; the other looks at the order of the texts.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Galleries;

namespace Kiva.Galleries.Tests;

public class MotionGallerySceneTests
{
    [Fact]
    public void TheGalleryRunsHeadlessWithoutErrorsAndItsPartsMove()
    {
        var errors = new List<string>();
        void Capture(LogEntry e)
        {
            if (e.Level >= LogLevel.Warning) errors.Add(e.Message);
        }
        // Attached before the engine exists, so that warnings from start-up count too. The event
        // is static, so the handler must be removed even when an assertion fails.
        Log.MessageReceived += Capture;
        var backend = new HeadlessBackend();
        using var engine = new GameEngine(new EngineOptions
        {
            PersistentDataPath = Directory.CreateTempSubdirectory("kiva-gallery-").FullName,
            ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"),
        }, backend);
        try
        {
            GalleryScenes.RegisterAll(engine);
            engine.Scenes.Load(MotionGalleryScene.SceneName);
            engine.StepFrames(45);
            var early = Snapshot(engine);
            backend.SimulatedInput.MousePosition = new Vector2(270, 200);
            // The button is down for one step and then released, leaving fifty frames for the
            // click to show its effect.
            backend.SimulatedInput.SetButton(0, true);
            engine.Step();
            backend.SimulatedInput.SetButton(0, false);
            engine.StepFrames(50);
            var late = Snapshot(engine);

            Assert.Empty(errors);
            Assert.Contains(early, c => c is OverlayImage);
            Assert.Contains(early, c => c is OverlayText t && t.Text.Contains("干饭") || c is OverlayText u && u.Text.Contains("ACG"));
            // Whole sequences of centres are compared, so one moved circle is enough, and so is a
            // change in their number.
            Assert.NotEqual(early.OfType<OverlayCircle>().Select(c => c.Center), late.OfType<OverlayCircle>().Select(c => c.Center));
            Assert.Contains(late, c => c is OverlayText t && t.Text.StartsWith("轻点"));
        }
        finally
        {
            Log.MessageReceived -= Capture;
        }
    }

    [Fact]
    public void TheToastDrawsAboveTheFallingTagsThatPassIt()
    {
        using var engine = new GameEngine(new EngineOptions
        {
            PersistentDataPath = Directory.CreateTempSubdirectory("kiva-gallery-").FullName,
            ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"),
        }, new HeadlessBackend());
        GalleryScenes.RegisterAll(engine);
        engine.Scenes.Load(MotionGalleryScene.SceneName);
        // The tags start level with the toast and fall past it while it fades in.
        engine.StepFrames(4);
        var texts = Snapshot(engine).OfType<OverlayText>().Select(t => t.Text).ToList();
        // Later commands draw over earlier ones, so the toast needs a higher index than the last
        // tag. A missing toast gives -1 and fails as well.
        var toast = texts.IndexOf("发布完成等待审核通过");
        var lastTag = texts.FindLastIndex(t => t is "ACG通吃" or "干饭小能手" or "影视迷" or "快乐铲屎官" or "打工人" or "生命在于旅行" or "跳舞就会开心");
        Assert.True(lastTag >= 0 && toast > lastTag, $"toast at {toast}, last tag at {lastTag}");
    }

    private static List<OverlayCommand> Snapshot(GameEngine engine) => engine.Rendering.BuildOverlay(null).Commands.ToList();
}
