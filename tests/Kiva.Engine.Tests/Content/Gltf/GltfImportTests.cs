/*
 * Checks the glTF importer from bytes to a running figure. FigureGlb writes a small skinned model
 * with SharpGLTF, and the tests load it, compare the result after the change of handedness, then
 * animate an instance or load it through Resources. The remaining tests write hand-made .gltf text
 * and buffers to a temporary folder, or pass malformed bytes, and expect either a model or null
 * with a logged error naming the input. Error tests listen on the static log event and must
 * unsubscribe, since it outlives a single test.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Kiva.Engine.Tests.Support;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using GMaterial = SharpGLTF.Schema2.Material;
using GMesh = SharpGLTF.Schema2.Mesh;

namespace Kiva.Engine.Tests.Content.Gltf;

public class GltfImportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each one starts with its
    /// own engine and Dispose ends it.
    /// </summary>
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Bind poses in model space and in glTF's right-handed axes. SpineBind must equal the spine's
    /// local offset on top of HipsBind: 1 + 0.5 = 1.5 in Y. If the two drift apart, the skin no
    /// longer rests where its vertices were written.
    /// </summary>
    private static readonly Matrix4x4 HipsBind = Matrix4x4.CreateTranslation(0, 1, 0.5f);
    private static readonly Matrix4x4 SpineBind = Matrix4x4.CreateTranslation(0, 1.5f, 0.5f);

    /// <summary>
    /// A glTF figure written straight with SharpGLTF: "Body" holding "Hips/Spine" and a skinned triangle
    /// "BodyMesh" bound to both, a red textured material and a clip "wave" turning the spine.
    /// </summary>
    private static byte[] FigureGlb()
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var body = scene.CreateNode("Body");
        var hips = body.CreateNode("Hips");
        hips.LocalMatrix = HipsBind;
        var spine = hips.CreateNode("Spine");
        // Local to the hips, so the spine stands at (0, 1.5, 0.5) in the model, which is
        // SpineBind.
        spine.LocalMatrix = Matrix4x4.CreateTranslation(0, 0.5f, 0);
        // Written with a space after the colon; the import test expects the compact form back,
        // keyed by the node's path.
        spine.Extras = System.Text.Json.Nodes.JsonNode.Parse("{\"slot\": \"hair\"}");
        var meshNode = body.CreateNode("BodyMesh");

        var mesh = model.CreateMesh("BodyMesh");
        var prim = mesh.CreatePrimitive();
        // Vertex 2 lies 0.5 above the spine joint, so turning the spine visibly moves it.
        prim.SetVertexAccessor("POSITION", Accessor(model, new Vector3[] { new(0, 1, 0.5f), new(1, 1, 0.5f), new(0, 2, 0.5f) }, 3, DimensionType.VEC3));
        prim.SetVertexAccessor("TEXCOORD_0", Accessor(model, new Vector2[] { new(0, 0), new(1, 0), new(0, 1) }, 3, DimensionType.VEC2));
        // Four joint slots per vertex, as indices into the skin's joint list: 0 is the hips and 1
        // the spine. Read with the weights below, vertex 0 follows the hips, vertex 1 follows both
        // by half, and vertex 2 follows the spine alone.
        prim.SetVertexAccessor("JOINTS_0", Accessor(model, new ushort[] { 0, 0, 0, 0, 0, 1, 0, 0, 1, 0, 0, 0 }, 3, DimensionType.VEC4, EncodingType.UNSIGNED_SHORT));
        prim.SetVertexAccessor("WEIGHTS_0", Accessor(model, new Vector4[] { new(1, 0, 0, 0), new(0.5f, 0.5f, 0, 0), new(1, 0, 0, 0) }, 3, DimensionType.VEC4));
        // Indices are tightly packed, so the stride is 0, unlike the vertex views, which state
        // theirs.
        var indexView = model.UseBufferView(MemoryMarshal.AsBytes(new uint[] { 0, 1, 2 }.AsSpan()).ToArray(), 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indices = model.CreateAccessor();
        indices.SetIndexData(indexView, 0, 3, IndexEncodingType.UNSIGNED_INT);
        prim.SetIndexAccessor(indices);

        var material = model.CreateMaterial("Skin");
        material.InitializePBRMetallicRoughness();
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = new Vector4(1, 0, 0, 1);
        // The 4 by 2 size is deliberately not square, so swapped width and height would show. The
        // wrap modes below need their full name because an unqualified TextureWrapMode would mean
        // the engine's own type from the enclosing Kiva.Engine namespace.
        baseColor.SetTexture(0, model.UseImage(new MemoryImage(Texture2D.Solid(4, 2, new Color32(0, 255, 0, 255)).EncodeToPng())), null,
            SharpGLTF.Schema2.TextureWrapMode.REPEAT, SharpGLTF.Schema2.TextureWrapMode.REPEAT);
        prim.Material = material;

        var skin = model.CreateSkin("Skin");
        // A skin stores inverse bind matrices, which carry a vertex from model space into the
        // joint's space. They are inverted from the model-space poses, not from the nodes' local
        // matrices.
        Matrix4x4.Invert(HipsBind, out var hipsInverse);
        Matrix4x4.Invert(SpineBind, out var spineInverse);
        // The order here defines the joint numbers used in JOINTS_0 and the order of Bones and
        // BindPoses that the import test expects.
        skin.BindJoints([(hips, hipsInverse), (spine, spineInverse)]);
        meshNode.Mesh = mesh;
        meshNode.Skin = skin;

        var wave = model.CreateAnimation("wave");
        // Two keys turn the spine from rest to 1 radian, about 57.3 degrees, over 0.8 seconds; the
        // last key sets the clip length.
        wave.CreateRotationChannel(spine, new Dictionary<float, Quaternion>
        {
            [0f] = Quaternion.Identity,
            [0.8f] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f),
        }, true);
        // Core glTF animations have no loop flag, so the wish to loop travels in the extras.
        wave.Extras = System.Text.Json.Nodes.JsonNode.Parse("{\"loop\": true}");
        return model.WriteGLB().ToArray();
    }

    /// <summary>
    /// Packs the data into its own buffer view and describes it as a vertex attribute. The count is
    /// the number of vertices, not the array length, and must divide the bytes evenly: 12 ushorts
    /// for 3 vertices are 24 bytes, giving a stride of 8.
    /// </summary>
    private static Accessor Accessor<T>(ModelRoot model, T[] data, int count, DimensionType dim, EncodingType encoding = EncodingType.FLOAT) where T : struct
    {
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, bytes.Length / count, BufferMode.ARRAY_BUFFER);
        var acc = model.CreateAccessor();
        acc.SetVertexData(view, 0, count, new AttributeFormat(dim, encoding, false));
        return acc;
    }

    [Fact]
    public void AGlbReadsBackWithItsNodeNamesJointsInverseBindMatricesAndClips()
    {
        var model = GltfImporter.Load(FigureGlb(), "figure.glb");
        Assert.NotNull(model);
        var root = model.Root;
        Assert.Equal("figure", root.Name);
        Assert.True(root.IsPrefab);
        Assert.NotNull(root.Transform.Find("Body/Hips/Spine"));

        var skinned = root.GetComponentInChildren<SkinnedMeshRenderer>(true)!;
        Assert.Equal("BodyMesh", skinned.Name);
        // Bones keep the order of the skin's joints, which the bone weights index into.
        Assert.Equal(["Hips", "Spine"], skinned.Bones.Select(b => b!.Name));
        var mesh = skinned.SharedMesh!;
        Assert.Equal(3, mesh.VertexCount);
        // Z is mirrored into our left-handed world, in points and in matrices alike.
        Assert.Equal(new Vector3(1, 1, -0.5f), mesh.Vertices[1]);
        // The expected bind pose is built by mirroring the translation first and inverting
        // afterwards: (0, 1.5, 0.5) becomes (0, 1.5, -0.5), whose inverse moves by (0, -1.5, 0.5).
        Matrix4x4.Invert(Matrix4x4.CreateTranslation(0, 1.5f, -0.5f), out var spineInverse);
        AssertNear(spineInverse, mesh.BindPoses[1]);
        // Four bone indices come first, then their four weights.
        Assert.Equal(new BoneWeight(0, 1, 0, 0, 0.5f, 0.5f, 0, 0), mesh.BoneWeights[1]);
        // V is flipped: the file's (0, 0) comes back as (0, 1), because glTF counts V from the top
        // of the image.
        Assert.Equal(new Vector2(0, 1), mesh.UV[0]);
        // The triangle faces glTF's +Z, our -Z: its winding is turned to ours, so its normals face -Z.
        Assert.Equal(new Vector3(0, 0, -1), mesh.Normals[0]);

        var material = skinned.Material!;
        Assert.Equal(new Color(1, 0, 0, 1), material.Color);
        var texture = Assert.IsType<Texture2D>(material.MainTexture);
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.Equal(Kiva.Engine.TextureWrapMode.Repeat, texture.WrapMode);

        var clip = Assert.Single(model.Clips);
        Assert.Equal("wave", clip.Name);
        Assert.Equal(0.8f, clip.Length, 4);
        Assert.True(clip.Looping);
        var curve = Assert.Single(clip.Curves);
        // Curve paths start below the model root, so they begin with "Body" and not with "figure",
        // the same form Transform.Find takes.
        Assert.Equal(("Body/Hips/Spine", CurveProperty.Rotation), (curve.Path, curve.Property));
        Assert.Equal("{\"slot\":\"hair\"}", Assert.Single(model.NodeExtras, e => e.Key == "Body/Hips/Spine").Value);
    }

    [Fact]
    public void AnInstanceOfTheModelPlaysItsClipAndSkinsItsMeshWithTheBindPoseAtRest()
    {
        var model = GltfImporter.Load(FigureGlb(), "figure.glb")!;
        var figure = EngineObject.Instantiate(model.Root);
        // Baking runs on the instance, whose bones must be its own copies for the animation below
        // to move this mesh.
        var skinned = figure.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // At rest the bones stand where they were bound, so skinning leaves the vertices where the file put them.
        Assert.Equal(new Vector3(0, 2, -0.5f), skinned.BakeMesh().Vertices[2], new Vector3Comparer());

        var animator = figure.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromClips(model.Clips);
        t.Step(12);
        var spine = figure.Transform.Find("Body/Hips/Spine")!;
        // At an even turning rate, 57.3 degrees in 0.8 seconds, this range means roughly 0.28 to
        // 0.56 seconds into the clip. The wide band proves the clip is partway through without
        // fixing an exact pose.
        Assert.InRange(MathX.Angle(spine.LocalRotation, Quaternion.Identity), 20f, 40f);
        // Vertex 2 hangs on the spine alone, so any turn about Z carries it away from its rest
        // point.
        Assert.NotEqual(new Vector3(0, 2, -0.5f), skinned.BakeMesh().Vertices[2]);
    }

    /// <summary>
    /// One input is plain text; the other is only the four-byte magic that opens a GLB, with no
    /// header behind it, so a check of the magic alone would not be enough to reject it.
    /// </summary>
    [Theory]
    [InlineData("not a model at all")]
    [InlineData("glTF")]
    public void AMalformedFileLogsAnErrorNamingItAndGivesNothing(string content)
    {
        var errors = new List<string>();
        void Capture(LogEntry e)
        {
            if (e.Level == LogLevel.Error) errors.Add(e.Message);
        }
        Log.MessageReceived += Capture;
        try
        {
            Assert.Null(GltfImporter.Load(System.Text.Encoding.ASCII.GetBytes(content), "broken.glb"));
        }
        finally
        {
            // The log event is static, so a handler left behind would go on collecting messages
            // from later tests.
            Log.MessageReceived -= Capture;
        }
        Assert.Contains(errors, e => e.Contains("broken.glb"));
    }

    /// <summary>A .gltf of one triangle whose buffer is the file at <paramref name="bufferUri"/>.</summary>
    private static string TriangleGltf(string bufferUri) => $$$"""
        {"asset": {"version": "2.0"}, "scene": 0, "scenes": [{"nodes": [0]}],
         "nodes": [{"name": "Tri", "mesh": 0}],
         "meshes": [{"primitives": [{"attributes": {"POSITION": 0}}]}],
         "buffers": [{"uri": "{{{bufferUri}}}", "byteLength": 36}],
         "bufferViews": [{"buffer": 0, "byteOffset": 0, "byteLength": 36}],
         "accessors": [{"bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0]}]}
        """;

    /// <summary>
    /// Three vectors of 12 bytes make the 36 bytes that TriangleGltf declares; the two must change
    /// together.
    /// </summary>
    private static byte[] TriangleBuffer() => MemoryMarshal.AsBytes(new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0) }.AsSpan()).ToArray();

    /// <summary>
    /// A buffer beside the .gltf or in a subfolder loads; one reached through a parent step or an
    /// absolute path does not. The {root} mark is filled in at run time because attribute arguments
    /// must be constants and the temporary folder is not known until then.
    /// </summary>
    [Theory]
    [InlineData("tri.bin", true)]
    [InlineData("parts/tri.bin", true)]
    [InlineData("../outside.bin", false)]
    [InlineData("{root}/outside.bin", false)]
    public void AGltfReadsOnlyFilesInItsOwnFolder(string uri, bool loads)
    {
        var root = Directory.CreateTempSubdirectory("kiva-gltf-").FullName;
        var folder = Directory.CreateDirectory(Path.Combine(root, "model")).FullName;
        Directory.CreateDirectory(Path.Combine(folder, "parts"));
        // The outside file really exists and holds the same valid triangle, so a null model cannot
        // be put down to a missing file.
        foreach (var p in new[] { Path.Combine(folder, "tri.bin"), Path.Combine(folder, "parts", "tri.bin"), Path.Combine(root, "outside.bin") })
            File.WriteAllBytes(p, TriangleBuffer());
        var file = Path.Combine(folder, "tri.gltf");
        File.WriteAllText(file, TriangleGltf(uri.Replace("{root}", root)));
        var model = GltfImporter.LoadFile(file);
        Assert.Equal(loads, model is not null);
        if (loads) Assert.Equal(3, model!.Root.GetComponentInChildren<MeshRenderer>(true)!.Mesh!.VertexCount);
        Directory.Delete(root, true);
    }

    [Fact]
    public void AnIndexPastTheVerticesIsRefusedWithALoggedErrorRatherThanDrawnOutOfBounds()
    {
        var folder = Directory.CreateTempSubdirectory("kiva-gltf-").FullName;
        // Valid indices for this triangle are 0 to 2, so 7 points past the end. These 12 bytes
        // follow the 36 vertex bytes in tri.bin, which makes 48 in all.
        var indices = MemoryMarshal.AsBytes(new uint[] { 0, 1, 7 }.AsSpan()).ToArray();
        File.WriteAllBytes(Path.Combine(folder, "tri.bin"), [.. TriangleBuffer(), .. indices]);
        var json = TriangleGltf("tri.bin")
            .Replace("\"byteLength\": 36}],\n", "\"byteLength\": 48}],\n")
            .Replace("\"attributes\": {\"POSITION\": 0}", "\"attributes\": {\"POSITION\": 0}, \"indices\": 1")
            .Replace("\"bufferViews\": [{\"buffer\": 0, \"byteOffset\": 0, \"byteLength\": 36}]",
                "\"bufferViews\": [{\"buffer\": 0, \"byteOffset\": 0, \"byteLength\": 36}, {\"buffer\": 0, \"byteOffset\": 36, \"byteLength\": 12}]")
            .Replace("\"max\": [1, 1, 0]}]", "\"max\": [1, 1, 0]}, {\"bufferView\": 1, \"componentType\": 5125, \"count\": 3, \"type\": \"SCALAR\"}]");
        var file = Path.Combine(folder, "bad-index.gltf");
        File.WriteAllText(file, json);
        var errors = new List<string>();
        void Capture(LogEntry e)
        {
            if (e.Level == LogLevel.Error) errors.Add(e.Message);
        }
        Log.MessageReceived += Capture;
        try
        {
            Assert.Null(GltfImporter.LoadFile(file));
        }
        finally
        {
            // Unsubscribing and deleting sit in the finally block so that a failed assertion
            // leaves neither a handler nor a folder behind.
            Log.MessageReceived -= Capture;
            Directory.Delete(folder, true);
        }
        Assert.Contains(errors, e => e.Contains("bad-index.gltf"));
    }

    [Fact]
    public void BuiltInResourcesLoadModelsByPathAsTemplatesOrAssets()
    {
        // The file goes into the engine's resources folder, and the load path below is relative to
        // that folder and drops the extension.
        var dir = Path.Combine(t.ResourcesDir, "Prefabs", "Model");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "Figure.glb"), FigureGlb());
        var template = Resources.Load<GameObject>("Prefabs/Model/Figure");
        Assert.NotNull(template);
        // Asking for a GameObject gives the very root of the ModelAsset, not a copy, so a change
        // to the template is seen through both.
        Assert.Same(template, Resources.Load<ModelAsset>("Prefabs/Model/Figure")!.Root);
        Assert.NotNull(template.Transform.Find("Body/Hips"));
    }

    /// <summary>
    /// Compares to four decimals, since inverting a matrix may leave small rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
            Assert.Equal(expected[r, c], actual[r, c], 4);
    }

    /// <summary>
    /// Treats points less than 1e-4 apart as equal. The hash is constant because two points that
    /// compare equal must share a hash, which one computed from the coordinates could not promise.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
