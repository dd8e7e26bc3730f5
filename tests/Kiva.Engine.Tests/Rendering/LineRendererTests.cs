/*
 * Checks the mesh a LineRenderer builds from its points, by collecting its draws directly and
 * inspecting their vertices.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Rendering;

public class LineRendererTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Null stands for a renderer that adds no draw, so a test can assert that nothing is drawn.
    /// </summary>
    private static MeshDraw? Draw(Renderer r)
    {
        var draws = new List<MeshDraw>();
        r.CollectDraws(draws);
        return draws.Count == 0 ? null : draws[0];
    }

    [Fact]
    public void ALineIsARibbonAcrossTheViewWithItsWidthGoingFromStartToEnd()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.StartWidth = 0.4f;
        line.EndWidth = 0.2f;
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(-1, 0, 0));
        line.SetPosition(1, new Vector3(1, 0, 0));
        t.Step();

        var mesh = Draw(line)!.Value.Mesh;
        // Each point gives two vertices, one on either side of the line, and the one segment is
        // two triangles, hence 6 indices. Vertices 0 and 1 belong to the start, 2 and 3 to the
        // end.
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(6, mesh.Triangles.Length);
        Assert.Equal(0.4f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]), 4);
        Assert.Equal(0.2f, Vector3.Distance(mesh.Vertices[2], mesh.Vertices[3]), 4);
        Assert.All(mesh.Vertices, v => Assert.Equal(0f, v.Z, 4));
    }

    [Fact]
    public void FewerThanTwoPointsDrawNothingAndACopyKeepsItsOwnPoints()
    {
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.PositionCount = 1;
        Assert.Null(Draw(line));

        // This must raise the count from 1 to 2, as index 1 is written and read below.
        line.SetPositions([Vector3.Zero, Vector3.One]);
        var copy = EngineObject.Instantiate(line.GameObject).GetComponent<LineRenderer>()!;
        copy.SetPosition(1, new Vector3(5, 5, 5));
        Assert.Equal(Vector3.One, line.GetPosition(1));
        Assert.NotSame(Draw(line)!.Value.Mesh, Draw(copy)!.Value.Mesh);
    }
}
