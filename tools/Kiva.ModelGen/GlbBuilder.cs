using System.Numerics;
using System.Runtime.InteropServices;
using Kiva.Engine;
using SharpGLTF.Memory;
using G = SharpGLTF.Schema2;

namespace Kiva.ModelGen;

/// <summary>A node being written, with its local matrix in our (left-handed) space.</summary>
public sealed class GlbNode
{
    internal GlbNode(G.Node node, GlbNode? parent, string name, Matrix4x4 local)
    {
        Node = node;
        Parent = parent;
        Name = name;
        Local = local;
    }

    internal G.Node Node { get; }

    public GlbNode? Parent { get; }

    public string Name { get; }

    public Matrix4x4 Local { get; }

    public Matrix4x4 World => Parent is null ? Local : Local * Parent.World;

    /// <summary>Names from the scene root down to this node, as our importer names curve paths.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;
}

/// <summary>
/// Writes a .glb from data in our own space (engine meshes, clips): nodes, skinned or rigid meshes with a base
/// colour, skins whose inverse bind matrices come from where the joints stand, and clips that target nodes by
/// name path. Everything is mirrored into glTF's right-handed space on the way out.
/// </summary>
public sealed class GlbBuilder
{
    private readonly G.ModelRoot model = G.ModelRoot.CreateModel();
    private readonly G.Scene scene;
    private readonly List<GlbNode> nodes = new();

    public GlbBuilder(string sceneName = "Scene") => scene = model.UseScene(sceneName);

    public GlbNode AddNode(string name, GlbNode? parent, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var node = parent is null ? scene.CreateNode(name) : parent.Node.CreateNode(name);
        var local = Matrix4x4.CreateFromQuaternion(localRotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(localPosition);
        node.LocalMatrix = GltfSpace.Matrix(local);
        var n = new GlbNode(node, parent, name, local);
        nodes.Add(n);
        return n;
    }

    /// <summary>A material of a base colour, optionally with a PNG texture and alpha blending.</summary>
    public G.Material AddMaterial(string name, Color color, bool doubleSided = false, byte[]? png = null, bool blend = false)
    {
        var m = model.CreateMaterial(name);
        m.InitializePBRMetallicRoughness();
        var baseColor = m.FindChannel("BaseColor")!.Value;
        baseColor.Color = new Vector4(color.R, color.G, color.B, color.A);
        if (png is not null)
        {
            var image = model.CreateImage(name);
            image.Content = new SharpGLTF.Memory.MemoryImage(png);
            baseColor.SetTexture(0, image);
        }
        m.DoubleSided = doubleSided;
        if (blend) m.Alpha = G.AlphaMode.BLEND;
        return m;
    }

    /// <summary>JSON extras on the scene: what the model's root object carries.</summary>
    public void SetRootExtras(string json) => scene.Extras = System.Text.Json.Nodes.JsonNode.Parse(json);

    /// <summary>
    /// Puts <paramref name="mesh"/> on <paramref name="node"/>; with <paramref name="joints"/> it is skinned to them,
    /// bound where they stand now (its bone indices count in that list).
    /// </summary>
    public void AddMesh(GlbNode node, Mesh mesh, G.Material material, IReadOnlyList<GlbNode>? joints = null)
    {
        var gm = model.CreateMesh(mesh.Name);
        var prim = gm.CreatePrimitive();
        prim.Material = material;
        prim.SetVertexAccessor("POSITION", Vertices(mesh.Vertices.Select(GltfSpace.Point).ToArray(), G.DimensionType.VEC3));
        if (mesh.Normals.Length == mesh.VertexCount)
            prim.SetVertexAccessor("NORMAL", Vertices(mesh.Normals.Select(GltfSpace.Point).ToArray(), G.DimensionType.VEC3));
        if (mesh.UV.Length == mesh.VertexCount)
            prim.SetVertexAccessor("TEXCOORD_0", Vertices(mesh.UV.Select(GltfSpace.TexCoord).ToArray(), G.DimensionType.VEC2));
        var indices = GltfSpace.Triangles(mesh.Triangles).Select(i => (uint)i).ToArray();
        var indexView = model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, G.BufferMode.ELEMENT_ARRAY_BUFFER);
        var index = model.CreateAccessor();
        index.SetIndexData(indexView, 0, indices.Length, G.IndexEncodingType.UNSIGNED_INT);
        prim.SetIndexAccessor(index);
        node.Node.Mesh = gm;
        if (joints is null) return;

        var w = mesh.BoneWeights;
        var ids = w.SelectMany(b => new[] { (ushort)b.Bone0, (ushort)b.Bone1, (ushort)b.Bone2, (ushort)b.Bone3 }).ToArray();
        prim.SetVertexAccessor("JOINTS_0", Vertices(ids, G.DimensionType.VEC4, mesh.VertexCount, G.EncodingType.UNSIGNED_SHORT));
        prim.SetVertexAccessor("WEIGHTS_0", Vertices(w.Select(b => new Vector4(b.Weight0, b.Weight1, b.Weight2, b.Weight3)).ToArray(), G.DimensionType.VEC4));
        var skin = model.CreateSkin(mesh.Name + " Skin");
        skin.BindJoints(joints.Select(j =>
        {
            Matrix4x4.Invert(j.World, out var inverse);
            return (j.Node, GltfSpace.Matrix(inverse));
        }).ToArray());
        node.Node.Skin = skin;
    }

    /// <summary>Writes a clip; curves whose path names no node are left out.</summary>
    public void AddClip(AnimationClip clip)
    {
        var anim = model.CreateAnimation(clip.Name);
        foreach (var curve in clip.Curves)
        {
            var node = nodes.FirstOrDefault(n => n.Path == curve.Path)?.Node;
            if (node is null) continue;
            var linear = curve.Interpolation == CurveInterpolation.Linear;
            var keys = curve.Times.Zip(curve.Values);
            switch (curve.Property)
            {
                case CurveProperty.Position:
                    anim.CreateTranslationChannel(node, keys.ToDictionary(k => k.First, k => GltfSpace.Point(new Vector3(k.Second.X, k.Second.Y, k.Second.Z))), linear);
                    break;
                case CurveProperty.Scale:
                    anim.CreateScaleChannel(node, keys.ToDictionary(k => k.First, k => new Vector3(k.Second.X, k.Second.Y, k.Second.Z)), linear);
                    break;
                case CurveProperty.Rotation:
                    anim.CreateRotationChannel(node, keys.ToDictionary(k => k.First, k => GltfSpace.Rotation(TransformCurve.ToQuaternion(k.Second))), linear);
                    break;
            }
        }
        if (clip.Looping) anim.Extras = System.Text.Json.Nodes.JsonNode.Parse("{\"loop\": true}");
    }

    /// <summary>The first node written with this name, or null.</summary>
    public GlbNode? Find(string name) => nodes.FirstOrDefault(n => n.Name == name);

    public byte[] ToGlb() => model.WriteGLB().ToArray();

    private G.Accessor Vertices<T>(T[] data, G.DimensionType dimension, int? count = null, G.EncodingType encoding = G.EncodingType.FLOAT) where T : struct
    {
        var n = count ?? data.Length;
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, bytes.Length / n, G.BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, n, new AttributeFormat(dimension, encoding, false));
        return accessor;
    }
}
