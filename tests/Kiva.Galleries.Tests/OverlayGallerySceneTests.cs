/*
 * Plays OverlayGalleryScene for 480 frames and reads from the TopmostUIManager singleton, after
 * each step, which overlay is up. The observations shrink to a list of changes, which must match
 * the expected order exactly, with no warning logged on the way.
 */
using KeshULib;
using Kiva.Engine;
using Kiva.Galleries;

namespace Kiva.Galleries.Tests;

public class OverlayGallerySceneTests
{
    [Fact]
    public void TheGalleryShowsEachOverlayInTurnWithoutErrors()
    {
        var errors = new List<string>();
        void Capture(LogEntry e)
        {
            if (e.Level >= LogLevel.Warning) errors.Add(e.Message);
        }
        Log.MessageReceived += Capture;
        using var engine = new GameEngine(new EngineOptions
        {
            PersistentDataPath = Directory.CreateTempSubdirectory("kiva-gallery-").FullName,
            ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"),
        }, new HeadlessBackend());
        try
        {
            GalleryScenes.RegisterAll(engine);
            engine.Scenes.Load(OverlayGalleryScene.SceneName);
            var seen = new List<string>();
            void Note(string what)
            {
                // Notes only a change from the last entry, so an overlay that stays for many
                // frames gives one entry and a returning one gives another, as "reload black"
                // does. Two overlays up together would alternate here and break the expected list.
                if (seen.Count == 0 || seen[^1] != what) seen.Add(what);
            }
            for (var frame = 0; frame < 480; frame++)
            {
                engine.Step();
                var m = TopmostUIManager.Instance!;
                var page = m.networkReloadPopup!;
                if (m.toastTips!.Transform.ChildCount > 2) Note("toast");
                if (m.templatePopupBox!.Transform.Parent!.Find("PopupBox(Clone)") is not null) Note("box");
                if (m.httpLoading!.IsShowing) Note("spinner");
                // Loading is tested first, so a loading page is noted as such whatever its
                // background colour.
                if (page.IsShowing()) Note(page.IsLoading ? "reload loading" : page.bgImage!.Color == Color.Black ? "reload black" : "reload white");
            }

            Assert.Empty(errors);
            Assert.Equal(["toast", "box", "spinner", "reload black", "reload loading", "reload black", "reload white"], seen);
        }
        finally
        {
            Log.MessageReceived -= Capture;
        }
    }
}
