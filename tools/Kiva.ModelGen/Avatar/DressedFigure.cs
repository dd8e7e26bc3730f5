using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen.Avatar;

/// <summary>
/// One self-contained dressed avatar in a single .glb (body, face, default top and trousers, short hair, sneakers,
/// clips "idle" and "wave"), for benchmarks and checks that need a whole figure without the rig.
/// </summary>
public static class DressedFigure
{
    public static readonly string[] Pieces = ["Cloth_Default", "Pants_Default", "Hair_Short", "Shoes_Sneaker"];

    public static byte[] BuildGlb()
    {
        var glb = new GlbBuilder("Figure");
        var joints = ModelFiles.Skeleton(glb, null);
        var body = glb.AddNode("AvatarBody", null, Vector3.Zero);
        glb.AddMesh(body, AvatarBody.Body(), glb.AddMaterial("AvatarBody", AvatarBody.Skin), joints);
        var face = glb.AddNode("AvatarFace", null, Vector3.Zero);
        glb.AddMesh(face, AvatarBody.Face(), glb.AddMaterial("AvatarFace", Color.White, png: FaceTextures.Paint("face_04"), blend: true), joints);
        foreach (var m in OutfitModels.All.Where(m => Pieces.Contains(m.Name)))
        {
            var node = glb.AddNode(m.Name, null, Vector3.Zero);
            glb.AddMesh(node, m.Mesh, glb.AddMaterial(m.Name, m.BaseColor, m.DoubleSided), joints);
        }
        glb.AddClip(AvatarClips.Idle());
        glb.AddClip(AvatarClips.Wave());
        return glb.ToGlb();
    }

    public static int TriangleCount() =>
        (AvatarBody.Body().Triangles.Length + AvatarBody.Face().Triangles.Length + OutfitModels.All.Where(m => Pieces.Contains(m.Name)).Sum(m => m.Mesh.Triangles.Length)) / 3;
}
