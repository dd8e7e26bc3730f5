using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// Draws a mesh deformed by bones of the scene graph. <see cref="Bones"/> lists transforms in the order of the
/// mesh's bone indices and bind poses; it and <see cref="RootBone"/> may be replaced at any time, which is how a
/// mesh made for one skeleton is moved onto another by bone name.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Transform?[] bones = [];
    private Matrix4x4[] skin = [];

    public Mesh? SharedMesh { get; set; }

    /// <summary>The transforms that deform the mesh, in the order of its bone indices.</summary>
    public Transform?[] Bones
    {
        get => bones;
        set => bones = value ?? [];
    }

    /// <summary>The bone whose placement the renderer's bounds follow; the renderer's own transform when unset.</summary>
    public Transform? RootBone { get; set; }

    public override Bounds WorldBounds
    {
        get
        {
            if (SharedMesh is null) return new Bounds(Transform.Position, default);
            var m = SkinMatrices();
            var root = RootBone.Alive() ? Array.IndexOf(bones, RootBone) : -1;
            var frame = root >= 0 && root < m.Length ? m[root] : m.Length > 0 ? m[0] : Transform.LocalToWorldMatrix;
            return SharedMesh.Bounds.Transformed(frame);
        }
    }

    /// <summary>
    /// Per bone, its bind pose times its current world matrix: what takes a vertex from the mesh's bind space to
    /// the world. The bones' world matrices are kept by the transforms until they move, so every mesh bound to one
    /// skeleton shares one pose computation per frame. A missing bone maps bind space through the renderer's own
    /// transform. The array is reused by the next call.
    /// </summary>
    public Matrix4x4[] SkinMatrices()
    {
        var mesh = SharedMesh;
        var count = mesh?.BindPoses.Length ?? 0;
        if (skin.Length != count) skin = new Matrix4x4[count];
        var meshToWorld = Transform.LocalToWorldMatrix;
        for (var i = 0; i < count; i++)
        {
            var bone = i < bones.Length ? bones[i] : null;
            skin[i] = bone.Alive() ? mesh!.BindPoses[i] * bone.LocalToWorldMatrix : meshToWorld;
        }
        return skin;
    }

    public override void CollectDraws(List<MeshDraw> into)
    {
        var mesh = SharedMesh;
        if (mesh is null || mesh.VertexCount == 0) return;
        var material = Material ?? MeshRenderer.DefaultMaterial;
        if (mesh.BindPoses.Length == 0 || mesh.BoneWeights.Length != mesh.VertexCount)
        {
            into.Add(new MeshDraw(mesh, material, Transform.LocalToWorldMatrix));
            return;
        }
        into.Add(new MeshDraw(mesh, material, Matrix4x4.Identity, SkinMatrices()));
    }

    /// <summary>The mesh as it is posed now, in world space, skinned on the CPU.</summary>
    public Mesh BakeMesh()
    {
        var baked = new Mesh { Name = SharedMesh?.Name + " (baked)" };
        if (SharedMesh is null) return baked;
        var (positions, normals) = CpuSkinning.Skin(SharedMesh, SkinMatrices());
        baked.Vertices = positions;
        baked.Normals = normals;
        baked.UV = SharedMesh.UV;
        baked.Colors = SharedMesh.Colors;
        baked.Triangles = SharedMesh.Triangles;
        return baked;
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        skin = [];
    }
}
