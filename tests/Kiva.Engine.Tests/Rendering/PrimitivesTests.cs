using System.Numerics;

namespace Kiva.Engine.Tests.Rendering;

public class PrimitivesTests
{
    /// <summary>How far the outline of the mesh's widest circle (about Y, in the XZ plane) falls inside the true circle, as a share of its radius.</summary>
    private static float OutlineShortfall(Mesh mesh, float y)
    {
        var rim = mesh.Vertices.Where(v => MathF.Abs(v.Y - y) < 1e-4f).Select(v => new Vector2(v.X, v.Z)).ToArray();
        var radius = rim.Max(p => p.Length());
        var around = rim.Where(p => p.Length() > radius - 1e-4f).OrderBy(p => MathF.Atan2(p.Y, p.X)).ToArray();
        var nearest = around.Zip(around.Skip(1).Append(around[0]), (a, b) => ((a + b) / 2).Length()).Min();
        return (radius - nearest) / radius;
    }

    // Drawn as large as the portrait window is high (radius 480 pixels), the outline stays within a pixel of round.
    public static TheoryData<string, Mesh, float> RoundMeshes => new()
    {
        { "sphere", Primitives.Sphere(), 0f },
        { "cylinder", Primitives.Cylinder(), 1f },
        { "torus", Primitives.Torus(), 0f },
    };

    [Theory]
    [MemberData(nameof(RoundMeshes))]
    public void RoundMeshesShowNoFacetEvenFillingTheWindow(string name, Mesh mesh, float rimHeight)
    {
        Assert.True(OutlineShortfall(mesh, rimHeight) * 480 < 0.75f, name);
    }
}
