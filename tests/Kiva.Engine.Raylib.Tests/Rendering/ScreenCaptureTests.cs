/*
 * Builds a small scene in a real window, captures it with ScreenCapture and checks single pixels
 * of the result. The body runs through WindowThread.Run, which blocks until the shared window
 * thread has finished it and rethrows a failed assertion to the test runner.
 */
using Kiva.Engine.Raylib.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Raylib.Tests.Rendering;

/// <summary>Pictures of what cameras show, taken at once in a real window.</summary>
public class ScreenCaptureTests
{
    [Fact]
    public void A_capture_holds_the_cameras_and_their_canvases_opaque_and_leaves_out_the_topmost_overlays() => WindowThread.Run(() =>
    {
        using var w = new WindowEngine(320, 180);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.1f, 0.2f, 0.6f);
        var page = UiElement.Create("Page");
        var canvas = page.GameObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        var panel = UiElement.Create("Panel", page, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 60));
        // Half see-through: a screen shows it blended, and so must the picture.
        panel.GameObject.AddComponent<Image>().Color = new Color(1, 0, 0, 0.5f);
        // An opaque green sheet over the whole screen: if the capture took overlay canvases in,
        // the centre and corner checks below would both read green.
        var topmost = UiElement.Create("Topmost");
        topmost.GameObject.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        UiElement.CreateStretched("Cover", topmost).GameObject.AddComponent<Image>().Color = new Color(0, 1, 0);
        w.Engine.StepFrames(2);

        var picture = ScreenCapture.Capture(ScreenCapture.UpTo(camera));

        Assert.Equal((320, 180), (picture.Width, picture.Height));
        Assert.All(picture.GetPixels32(), p => Assert.Equal(255, p.A));
        var centre = picture.GetPixel32(160, 90);
        // Half red over the background gives R 0.5 + 0.05 = 0.55 (about 140), G 0.1 (about 26) and
        // B 0.3 (about 77), so the limits leave some room for rounding.
        Assert.True(centre.R > 120 && centre.G < 40 && centre.B > 60, $"the half red panel over the blue: {centre}");
        var corner = picture.GetPixel32(4, 4);
        Assert.True(corner.B > 130 && corner.R < 40 && corner.G < 70, $"the camera's background: {corner}");
    });
}
