using System.Numerics;
using Kiva.Engine.Raylib.Tests.Support;
using Kiva.Galleries;

namespace Kiva.Engine.Raylib.Tests.Galleries;

public class ModelGalleryTests
{
    [Fact]
    public void TheGalleryShowsTheFigurePosedDifferentlyOverTimeWithItsWandAndThePreview() => WindowThread.Run(() =>
    {
        // The galleries' scene templates, as the build copies them beside the tests.
        using var w = new WindowEngine(540, 960, Path.Combine(AppContext.BaseDirectory, "Resources"));
        var engine = w.Engine;
        GalleryScenes.RegisterAll(engine);
        engine.Scenes.Load(ModelGalleryScene.SceneName);
        engine.Step();
        var dir = Directory.CreateTempSubdirectory("kiva-gallery-").FullName;

        Texture2D Shot(int frame)
        {
            var path = Path.Combine(dir, $"frame{frame}.png");
            engine.StepFrames(frame - engine.Time.FrameCount - 1);
            w.Backend.RequestScreenshot(path);
            engine.Step();
            return Texture2D.FromPng(File.ReadAllBytes(path))!;
        }

        var hand = GameObject.Find("Hand.R")!.Transform;
        var wand = GameObject.Find("Wand")!.Transform;
        var early = Shot(20);
        var handEarly = hand.Position;
        var wandEarly = wand.Position;
        var late = Shot(60);

        Assert.True(GameObject.Find("Figure")!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().IsName("wave"));
        Assert.True(Vector3.Distance(hand.Position, handEarly) > 0.3f, "the waving hand should have moved");
        Assert.Equal(Vector3.Distance(wandEarly, handEarly), Vector3.Distance(wand.Position, hand.Position), 3);

        var changed = 0;
        for (var y = 300; y < 900; y += 4)
        for (var x = 0; x < 300; x += 4)
            if (!Near(early.GetPixel32(x, y), late.GetPixel32(x, y))) changed++;
        Assert.True(changed > 200, $"only {changed} sampled pixels of the figure changed between the shots");
        Assert.True(late.GetPixels32().Distinct().Count() > 500, "the figure should be shaded, not flat");

        var preview = GameObject.Find("Preview Camera")!.GetComponent<Camera>()!.TargetTexture!.ReadPixels()!;
        var background = new Color(1f, 0.95f, 0.86f).ToColor32();
        var covered = preview.GetPixels32().Count(p => !Near(p, background));
        Assert.True(covered > preview.Width * preview.Height / 4, "the preview should show the figure");
    });

    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 24;
}
