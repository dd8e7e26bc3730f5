using Kiva.Engine;

namespace Kiva.Galleries;

/// <summary>Gives a renderer a mesh and a material of one colour, for the shapes the galleries make in code.</summary>
internal static class MeshRendererSetup
{
    public static MeshRenderer Set(this MeshRenderer r, Mesh mesh, Color color)
    {
        r.Mesh = mesh;
        r.Material = new Material(mesh.Name) { Color = color };
        return r;
    }
}
