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
            backend.SimulatedInput.SetButton(0, true);
            engine.Step();
            backend.SimulatedInput.SetButton(0, false);
            engine.StepFrames(50);
            var late = Snapshot(engine);

            Assert.Empty(errors);
            Assert.Contains(early, c => c is OverlayImage);
            Assert.Contains(early, c => c is OverlayText t && t.Text.Contains("干饭") || c is OverlayText u && u.Text.Contains("ACG"));
            Assert.NotEqual(early.OfType<OverlayCircle>().Select(c => c.Center), late.OfType<OverlayCircle>().Select(c => c.Center));
            Assert.Contains(late, c => c is OverlayText t && t.Text.StartsWith("轻点"));
        }
        finally
        {
            Log.MessageReceived -= Capture;
        }
    }

    private static List<OverlayCommand> Snapshot(GameEngine engine) => engine.Rendering.BuildOverlay(null).Commands.ToList();
}
