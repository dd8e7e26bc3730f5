/*
 * Runs the model gallery in a real window against a content server and judges it by screenshots.
 * The content address is set before the scene loads, so its avatars' assets are requested from
 * that server. Shot then advances to two chosen frames, between which the hair must be swapped and
 * enough pixels must change; the preview camera's texture is checked last.
 */
using Kiva.Engine.Catalog;
using Kiva.Engine.Raylib.Tests.Support;
using Kiva.Galleries;
using Kiva.Host;

namespace Kiva.Engine.Raylib.Tests.Galleries;

public class ModelGalleryTests
{
    [Fact]
    public void TheGalleryDressesItsAvatarsByAddressAndTheyMoveAndChangeOverTime() => WindowThread.Run(() =>
    {
        using var content = ContentServerLink.Open();
        // The galleries' scene templates, as the build copies them beside the tests.
        using var w = new WindowEngine(540, 960, Path.Combine(AppContext.BaseDirectory, "Resources"));
        var engine = w.Engine;
        engine.GetSystem<ContentService>().RemoteBase = content.Address + "/" + ModelGalleryScene.ContentVersion;
        GalleryScenes.RegisterAll(engine);
        engine.Scenes.Load(ModelGalleryScene.SceneName);
        engine.Step();
        var dir = Directory.CreateTempSubdirectory("kiva-gallery-").FullName;

        // Waits for pending content before each step, so download speed does not decide what a
        // frame shows. Shot(60) steps until FrameCount reaches 59, asks for the screenshot, and
        // the next step writes the file. Frames must be asked for in rising order, since the
        // engine only moves forward.
        Texture2D Shot(int frame)
        {
            while (engine.Time.FrameCount < frame - 1)
            {
                engine.GetSystem<ContentService>().WaitUntilIdle(TimeSpan.FromSeconds(20));
                engine.Step();
            }
            var path = Path.Combine(dir, $"frame{frame}.png");
            w.Backend.RequestScreenshot(path);
            engine.Step();
            return Texture2D.FromPng(File.ReadAllBytes(path))!;
        }

        var early = Shot(60);
        var hair = GameObject.Find("AvatarCycling")!.Transform.Find("Slots/HairSlot")!;
        Assert.Equal("Hair_Long(Clone)", Assert.Single(Enumerable.Range(0, hair.ChildCount).Select(i => hair.GetChild(i).Name)));
        var late = Shot(200);
        Assert.NotEqual("Hair_Long(Clone)", hair.GetChild(0).Name);

        // Samples every fourth pixel of the area: 150 rows by 85 columns give 12750 samples, so
        // 300 is a little over 2 percent.
        var changed = 0;
        for (var y = 200; y < 800; y += 4)
        for (var x = 100; x < 440; x += 4)
            if (!Near(early.GetPixel32(x, y), late.GetPixel32(x, y))) changed++;
        Assert.True(changed > 300, $"only {changed} sampled pixels of the avatars changed between the shots");
        Assert.True(late.GetPixels32().Distinct().Count() > 500, "the avatars should be shaded, not flat");

        var preview = GameObject.Find("Preview Camera")!.GetComponent<Camera>()!.TargetTexture!.ReadPixels()!;
        var background = new Color(1f, 0.95f, 0.86f).ToColor32();
        Assert.True(preview.GetPixels32().Count(p => !Near(p, background)) > preview.Width * preview.Height / 4, "the close-up should show the avatar");
    });

    /// <summary>
    /// Adds up the red, green and blue differences and ignores alpha, so slight shading changes do
    /// not count.
    /// </summary>
    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 24;
}
