/*
 * Counts blended pixels along the edges of one scene drawn to two places, a render texture and the
 * window. SquareOnSky builds the scene in the running engine, so a WindowEngine must exist before
 * it is called; passing null as the target leaves the camera drawing to the window. The texture is
 * read back directly, while the window is read through a screenshot file.
 */
using System.Numerics;
using Kiva.Engine.Raylib.Tests.Support;

namespace Kiva.Engine.Raylib.Tests.Rendering;

/// <summary>A flat red square turned 30 degrees on a blue sky: smooth edges show as pixels between the two colours.</summary>
public class AntiAliasingTests
{
    private static readonly Color32 Sky = new(20, 40, 200, 255);

    private static Camera SquareOnSky(RenderTexture? target)
    {
        var go = new GameObject("Camera");
        var cam = go.AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.BackgroundColor = Sky.ToColor();
        cam.FieldOfView = 40;
        go.Transform.Position = new Vector3(0, 0, -5);
        var square = new GameObject("Square");
        square.AddComponent<MeshRenderer>().Mesh = Primitives.Quad(1.5f);
        square.GetComponent<MeshRenderer>()!.Material = new Material("Flat") { Color = new Color(1, 0, 0), Shading = ShadingModel.Unlit };
        // Upright edges could fall exactly between pixels and show no blending; slanted ones must
        // cross pixels.
        square.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        return cam;
    }

    // Pixels clearly apart from both the square's red and the sky's blue: the blended edge.
    private static int Blended(IEnumerable<Color32> pixels) => pixels.Count(p =>
        Math.Abs(p.R - 255) + p.G + p.B > 60 && Math.Abs(p.R - Sky.R) + Math.Abs(p.G - Sky.G) + Math.Abs(p.B - Sky.B) > 60);

    [Fact]
    public void EdgesInARenderTextureAreBlended() => WindowThread.Run(() =>
    {
        using var w = new WindowEngine();
        var target = new RenderTexture(96, 96);
        SquareOnSky(target);
        w.Engine.StepFrames(2);
        // At 96 pixels high the square is about 40 pixels a side, so its outline is near 160
        // pixels long and a quarter of that must be blended.
        Assert.True(Blended(target.ReadPixels()!.GetPixels32()) > 40);
    });

    [Fact]
    public void EdgesInTheWindowAreBlendedAndFlatAreasKeepTheirColour() => WindowThread.Run(() =>
    {
        using var w = new WindowEngine(240, 240);
        SquareOnSky(null);
        var shot = Path.Combine(Directory.CreateTempSubdirectory("kiva-aa-").FullName, "square.png");
        w.Engine.Step();
        w.Backend.RequestScreenshot(shot);
        // The requested screenshot is written during this step, so the file can be read only
        // afterwards.
        w.Engine.Step();
        var frame = Texture2D.FromPng(File.ReadAllBytes(shot))!;
        Assert.True(Blended(frame.GetPixels32()) > 80);
        // The square is about 99 pixels a side here, so the centre lies deep inside it and (5, 5)
        // far outside. Unlit shading lets both be compared exactly.
        Assert.Equal(new Color32(255, 0, 0, 255), frame.GetPixel32(120, 120));
        Assert.Equal(Sky, frame.GetPixel32(5, 5));
    });
}
