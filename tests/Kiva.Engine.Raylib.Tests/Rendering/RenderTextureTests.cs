/*
 * Renders small scenes into a texture and compares pixels read back from it with positions worked
 * out on the CPU. TargetCamera supplies the view for both tests, and WorldToScreenPoint turns a
 * world position into the pixel to look at. Objects and bones must be in place before the frames
 * are stepped, because ReadPixels returns what those frames drew.
 */
using System.Numerics;
using Kiva.Engine.Raylib.Tests.Support;

namespace Kiva.Engine.Raylib.Tests.Rendering;

/// <summary>Cameras drawing into render textures in a real window, read back and checked pixel by pixel.</summary>
public class RenderTextureTests
{
    private static readonly Color32 Sky = new(20, 40, 200, 255);

    private static Camera TargetCamera(RenderTexture target)
    {
        var go = new GameObject("Preview Camera");
        var cam = go.AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.BackgroundColor = Sky.ToColor();
        cam.FieldOfView = 40;
        go.Transform.Position = new Vector3(0, 0, -5);
        return cam;
    }

    private static Material Unlit(Color c) => new("Flat") { Color = c, Shading = ShadingModel.Unlit };

    /// <summary>
    /// Allows a difference of 8 in each colour channel and does not compare alpha.
    /// </summary>
    private static void AssertClose(Color32 expected, Color32 actual)
    {
        var close = Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8;
        Assert.True(close, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void ARenderTextureReadsBackWithTheExpectedPixelAtItsCentreAndTheRightWayUp() => WindowThread.Run(() =>
    {
        using var w = new WindowEngine();
        var target = new RenderTexture(64, 48);
        var cam = TargetCamera(target);
        var box = new GameObject("Box");
        box.AddComponent<MeshRenderer>().Mesh = Primitives.Cube(1f);
        box.GetComponent<MeshRenderer>()!.Material = Unlit(new Color(1, 0, 0));
        var marker = new GameObject("Marker");
        marker.AddComponent<MeshRenderer>().Mesh = Primitives.Cube(0.4f);
        marker.GetComponent<MeshRenderer>()!.Material = Unlit(new Color(0, 1, 0));
        // The marker sits off centre so that an upside-down image can be told from a correct one.
        marker.Transform.Position = new Vector3(0, 1.4f, 0);
        w.Engine.StepFrames(2);

        var image = target.ReadPixels();
        Assert.NotNull(image);
        Assert.Equal((64, 48), (image.Width, image.Height));
        AssertClose(new Color32(255, 0, 0, 255), image.GetPixel32(32, 24));
        AssertClose(Sky, image.GetPixel32(2, 2));
        var up = cam.WorldToScreenPoint(marker.Transform.Position);
        // The view is about 3.64 units high at the marker's depth, so 1.4 units up lands near row
        // 42 of 48. In a flipped image the marker would be near row 5 and this pixel would show
        // sky.
        Assert.True(up.Y > 30);
        AssertClose(new Color32(0, 255, 0, 255), image.GetPixel32((int)up.X, (int)up.Y));

        var png = Texture2D.FromPng(image.EncodeToPng());
        // PNG is lossless, so the round trip must return exactly equal pixels, with no tolerance.
        Assert.Equal(image.GetPixels32(), png!.GetPixels32());
    });

    [Fact]
    public void TheGpuPosesASkinnedMeshWhereTheCpuSkinningPutsIt() => WindowThread.Run(() =>
    {
        using var w = new WindowEngine();
        var target = new RenderTexture(80, 60);
        var cam = TargetCamera(target);
        var rig = new GameObject("Rig");
        var root = new GameObject("Root", rig.Transform).Transform;
        var arm = new GameObject("Arm", root).Transform;
        // A square bound wholly to the arm bone, which stands at the origin when bound.
        var square = Primitives.Quad(0.6f);
        // Gives every vertex full weight on bone index 1, which is the arm in the Bones array
        // below; the root has no direct pull on the square.
        square.BoneWeights = Enumerable.Repeat(new BoneWeight(1, 0, 0, 0, 1, 0, 0, 0), square.VertexCount).ToArray();
        // Identity fits both bones because they stand unrotated at the origin at this point. The
        // arm is moved only later, so that move is what displaces the square.
        square.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity];
        var skinned = rig.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = square;
        skinned.Bones = [root, arm];
        skinned.Material = Unlit(new Color(1, 1, 0));
        arm.LocalPosition = new Vector3(1.2f, 0.5f, 0);
        arm.LocalEulerAngles = new Vector3(0, 0, 45);
        w.Engine.StepFrames(2);

        var image = target.ReadPixels()!;
        // BakeMesh gives the CPU's result, and the mean of its vertices is the square's centre.
        // The rig stands at the origin, so this is also the world position: (1.2, 0.5, 0), or
        // about pixel (59, 38).
        var centre = skinned.BakeMesh().Vertices.Aggregate(Vector3.Zero, (a, v) => a + v) / square.VertexCount;
        var at = cam.WorldToScreenPoint(centre);
        AssertClose(new Color32(255, 255, 0, 255), image.GetPixel32((int)at.X, (int)at.Y));
        // Where the square was bound, only sky shows.
        AssertClose(Sky, image.GetPixel32(40, 30));
    });
}
