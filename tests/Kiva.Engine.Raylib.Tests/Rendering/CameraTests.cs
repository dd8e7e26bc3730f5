/*
 * Draws one scene through two cameras into the halves of a single 80 by 40 texture and checks
 * chosen pixels. Shape places unlit objects on a layer and View sets up a camera five units back,
 * so both cameras see the same objects and differ only in projection, background, depth and
 * culling mask. Unlit colours make exact comparison possible.
 */
using System.Numerics;
using Kiva.Engine.Raylib.Tests.Support;

namespace Kiva.Engine.Raylib.Tests.Rendering;

/// <summary>Several cameras sharing one render texture by viewport, with their own projection, clear colour and layers.</summary>
public class CameraTests
{
    private const int HiddenLayer = 3;

    private static GameObject Shape(string name, Mesh mesh, Color color, Vector3 at, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name) { Color = color, Shading = ShadingModel.Unlit };
        go.Transform.Position = at;
        return go;
    }

    private static Camera View(string name, RenderTexture target, Rect rect, Color background, float depth)
    {
        var go = new GameObject(name);
        var cam = go.AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.Rect = rect;
        cam.BackgroundColor = background;
        cam.Depth = depth;
        cam.FieldOfView = 40;
        go.Transform.Position = new Vector3(0, 0, -5);
        return cam;
    }

    [Fact]
    public void CamerasDrawInDepthOrderIntoTheirViewportsShowingOnlyTheirLayers() => WindowThread.Run(() =>
    {
        using var w = new WindowEngine();
        var target = new RenderTexture(80, 40);
        var sky = new Color(0.1f, 0.2f, 0.8f);
        var grass = new Color(0.1f, 0.7f, 0.2f);
        var left = View("Left", target, new Rect(0, 0, 0.5f, 1), sky, 0);
        var right = View("Right", target, new Rect(0.5f, 0, 0.5f, 1), grass, 1);
        right.Orthographic = true;
        right.OrthographicSize = 1;
        // Clears bit 3 and keeps the others, so this camera skips the white quad while the left
        // one, with its mask untouched, draws it.
        right.CullingMask = ~(1 << HiddenLayer);
        Shape("Cube", Primitives.Cube(1f), new Color(1, 0, 0), Vector3.Zero);
        // At z -1 the quad stands between the cameras and the cube's front face at z -0.5, hiding
        // the cube's middle where it is drawn.
        Shape("Screen", Primitives.Quad(0.6f), new Color(1, 1, 1), new Vector3(0, 0, -1), HiddenLayer);
        w.Engine.StepFrames(2);

        var image = target.ReadPixels()!;
        // The left view covers columns 0 to 39, so its centre is (20, 20) and shows the quad; the
        // right view's centre is (60, 20) and shows the cube behind it.
        Assert.Equal(new Color32(255, 255, 255, 255), image.GetPixel32(20, 20));
        Assert.Equal(sky.ToColor32(), image.GetPixel32(2, 2));
        Assert.Equal(new Color32(255, 0, 0, 255), image.GetPixel32(60, 20));
        Assert.Equal(grass.ToColor32(), image.GetPixel32(78, 2));
        // Orthographic with half-height 1: the unit cube spans exactly the middle half of the right view.
        Assert.Equal(new Color32(255, 0, 0, 255), image.GetPixel32(60, 11));
        // Two units over 40 rows give 20 pixels a unit, so the cube fills rows 10 to 29: row 11 is
        // red and row 8 is background.
        Assert.Equal(grass.ToColor32(), image.GetPixel32(60, 8));
    });
}
