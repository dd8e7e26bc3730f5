/*
 * Turns a glTF model into a template hierarchy with its meshes, materials, textures and clips.
 * Both public entry points hand Read a delayed parse, so opening, parsing and reading of referred
 * files all fail inside one try, and Read then runs a Builder made for that model alone. Build
 * creates the node objects first, because renderers, clips and extras look transforms up in the
 * shared node table. Meshes, materials and textures are made on first use and cached by their glTF
 * index. Positions, rotations, bind matrices, winding and texture coordinates pass through
 * GltfSpace on the way. A failure in conversion destroys the half-built hierarchy and gives null.
 */
using System.Numerics;
using G = SharpGLTF.Schema2;

namespace Kiva.Engine;

/// <summary>
/// Reads glTF 2.0 (.glb, or .gltf with its files) into our scene graph: nodes become template objects with their
/// names, meshes become mesh or skinned mesh renderers (skins with their joints and inverse bind matrices),
/// materials keep base colour and texture, animations become clips targeting transforms by name path. A file
/// that cannot be read logs an error naming it and gives null. A .gltf may refer only to files in its own folder
/// (or below it); a .glb read from memory to none.
/// </summary>
public static class GltfImporter
{
    /// <summary>
    /// Keys per second when a cubic spline is turned into linear keys; see Keys.
    /// </summary>
    private const float CubicResampleRate = 30f;

    /// <summary>A model from the bytes of a .glb file.</summary>
    public static ModelAsset? Load(byte[] glb, string name) =>
        Read(name, () => Context(uri => throw new InvalidDataException($"a model read from memory cannot load {uri}"))
            .ReadSchema2(new MemoryStream(glb, writable: false)));

    /// <summary>A model from a .glb or .gltf file; a .gltf finds its buffers and images beside it.</summary>
    public static ModelAsset? LoadFile(string path, string? name = null)
    {
        var display = name ?? Path.GetFileName(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return Read(display, () =>
        {
            // The stream has to stay open until ReadSchema2 returns, which is why it is opened
            // inside the delegate.
            using var stream = File.OpenRead(path);
            return Context(uri => File.ReadAllBytes(Beside(folder, uri))).ReadSchema2(stream);
        });
    }

    /// <summary>
    /// The library calls readFile for each outside file the model names, so the callback alone
    /// decides what may be read; an exception from it ends the parse and is logged by Read.
    /// </summary>
    private static G.ReadContext Context(Func<string, byte[]> readFile) =>
        G.ReadContext.Create(uri => new ArraySegment<byte>(readFile(uri)))
            .WithSettingsFrom(new G.ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix });

    /// <summary>The file a model refers to, which must lie in the model's folder or below it.</summary>
    private static string Beside(string folder, string uri)
    {
        // Unescaping comes before the check, so an escaped "%2e%2e/" is judged as the "../" it
        // stands for.
        var relative = Uri.UnescapeDataString(uri).Replace('\\', '/');
        var full = Path.GetFullPath(Path.Combine(folder, relative));
        // Path.Combine drops the folder when the second part is rooted, and a colon can mean a
        // drive or a scheme, so both are refused outright. The separator after the folder matters:
        // for folder /m, "../m2/a.png" becomes /m2/a.png, which starts with "/m" but not with
        // "/m/".
        if (Path.IsPathRooted(relative) || relative.Contains(':') || !full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"it refers to {uri}, outside its folder");
        return full;
    }

    private static ModelAsset? Read(string name, Func<G.ModelRoot> parse)
    {
        G.ModelRoot model;
        try
        {
            model = parse();
        }
        catch (Exception e)
        {
            Log.Error($"Model {name} could not be read: {e.Message}");
            return null;
        }
        var builder = new Builder(model, Path.GetFileNameWithoutExtension(name));
        // Separate from the parse, because from here on there are engine objects to clean up when
        // something throws.
        try
        {
            return builder.Build();
        }
        catch (Exception e)
        {
            builder.Discard();
            Log.Error($"Model {name} could not be converted: {e.Message}");
            return null;
        }
    }

    private sealed class Builder(G.ModelRoot model, string name)
    {
        /// <summary>
        /// Filled by AddNode with the nodes of the chosen scene only; a node missing here is one
        /// the scene does not reach, and users of the table must expect that.
        /// </summary>
        private readonly Dictionary<G.Node, Transform> nodes = new();
        /// <summary>
        /// Keyed by primitive as well, since each glTF primitive becomes a mesh of its own.
        /// </summary>
        private readonly Dictionary<(int Mesh, int Primitive), Mesh> meshes = new();
        private readonly Dictionary<int, Material> materials = new();
        /// <summary>
        /// A null value records a texture that could not be used, so it is neither decoded nor
        /// warned about again.
        /// </summary>
        private readonly Dictionary<int, Texture2D?> textures = new();
        private GameObject? root;

        public ModelAsset Build()
        {
            root = GameObject.CreatePrefab(name);
            var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault();
            if (scene is not null)
                foreach (var n in scene.VisualChildren) AddNode(n, root.Transform);
            // Runs only after the whole tree exists, because a skin's joints may come later in the
            // tree than the node that wears it.
            foreach (var (node, t) in nodes)
                if (node.Mesh is not null) AddRenderers(node, t);
            var clips = model.LogicalAnimations.Select(ToClip).ToArray();
            // Paths are taken from the finished hierarchy, so unnamed nodes appear under their
            // made-up names, such as "Node4".
            var extras = nodes.Where(n => n.Key.Extras is not null)
                .ToDictionary(n => n.Value.GetPath(root.Transform), n => n.Key.Extras!.ToJsonString());
            // Apply has already logged the details when it returns false; throwing here takes the
            // path in Read that discards the hierarchy.
            if (!ModelComponents.Apply(root, scene?.Extras?.ToJsonString(), extras, name))
                throw new InvalidDataException("its components could not be built");
            return new ModelAsset(name, root, clips, meshes.Values.ToArray(), materials.Values.ToArray(),
                textures.Values.OfType<Texture2D>().ToArray(), extras);
        }

        public void Discard()
        {
            if (root.Alive()) EngineObject.DestroyImmediate(root);
        }

        private void AddNode(G.Node node, Transform parent)
        {
            var go = new GameObject(string.IsNullOrEmpty(node.Name) ? $"Node{node.LogicalIndex}" : node.Name, parent);
            Matrix4x4.Decompose(node.LocalMatrix, out var scale, out var rotation, out var translation);
            go.Transform.LocalPosition = GltfSpace.Point(translation);
            go.Transform.LocalRotation = GltfSpace.Rotation(rotation);
            // Scale needs no conversion: mirroring Z before and after a scale cancels out, so (2,
            // 3, 4) stays (2, 3, 4).
            go.Transform.LocalScale = scale;
            nodes[node] = go.Transform;
            foreach (var child in node.VisualChildren) AddNode(child, go.Transform);
        }

        private void AddRenderers(G.Node node, Transform t)
        {
            var skin = node.Skin;
            var gm = node.Mesh!;
            foreach (var prim in gm.Primitives)
            {
                // Strips, fans, lines and points are passed over without a message.
                if (prim.DrawPrimitiveType != G.PrimitiveType.TRIANGLES) continue;
                var mesh = MeshOf(gm, prim, skin);
                var material = prim.Material is null ? MeshRenderer.DefaultMaterial : MaterialOf(prim.Material);
                // AddSkin leaves the weights unset when the joint or weight data is missing or of
                // the wrong length; such a primitive is drawn as a plain mesh.
                if (skin is not null && mesh.BoneWeights.Length == mesh.VertexCount)
                {
                    var r = t.GameObject.AddComponent<SkinnedMeshRenderer>();
                    r.SharedMesh = mesh;
                    r.Material = material;
                    // Order and length must match the skin's joints, because bone weights and bind
                    // poses index by joint. A joint outside the scene therefore leaves a null in
                    // its place instead of being dropped.
                    r.Bones = skin.Joints.Select(j => (Transform?)nodes.GetValueOrDefault(j)).ToArray();
                    // Falls back to the first joint when the skin names no skeleton node or names
                    // one outside the scene.
                    r.RootBone = skin.Skeleton is { } s && nodes.TryGetValue(s, out var st) ? st : r.Bones.FirstOrDefault();
                }
                else
                {
                    var r = t.GameObject.AddComponent<MeshRenderer>();
                    r.Mesh = mesh;
                    r.Material = material;
                }
            }
        }

        private Mesh MeshOf(G.Mesh gm, G.MeshPrimitive prim, G.Skin? skin)
        {
            var key = (gm.LogicalIndex, prim.LogicalIndex);
            if (meshes.TryGetValue(key, out var cached)) return cached;
            var positions = prim.GetVertexAccessor("POSITION")?.AsVector3Array() ?? throw new InvalidDataException($"mesh {gm.Name} has no positions");
            var count = positions.Count;
            var mesh = new Mesh { Name = string.IsNullOrEmpty(gm.Name) ? $"Mesh{gm.LogicalIndex}" : gm.Name };
            mesh.Vertices = positions.Select(GltfSpace.Point).ToArray();
            // Optional attributes are taken only when they have one value per vertex; otherwise
            // they are left out. Normals mirror like points, by negating Z.
            if (prim.GetVertexAccessor("NORMAL")?.AsVector3Array() is { } n && n.Count == count) mesh.Normals = n.Select(GltfSpace.Point).ToArray();
            if (prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array() is { } uv && uv.Count == count) mesh.UV = uv.Select(GltfSpace.TexCoord).ToArray();
            if (prim.GetVertexAccessor("COLOR_0")?.AsColorArray(1f) is { } col && col.Count == count)
                mesh.Colors = col.Select(c => new Color(c.X, c.Y, c.Z, c.W).ToColor32()).ToArray();
            // Without an index buffer the vertices are used in order. The checked cast makes an
            // index too large for int throw; it would otherwise wrap to a negative number and pass
            // the range test below.
            var indices = prim.IndexAccessor is null ? Enumerable.Range(0, count).ToArray() : prim.GetIndices().Select(i => checked((int)i)).ToArray();
            if (indices.Any(i => i >= count)) throw new InvalidDataException($"mesh {mesh.Name} has an index past its {count} vertices");
            // Swaps the last two corners of each triangle, (0, 1, 2) to (0, 2, 1), and drops an
            // incomplete one at the end: 7 indices give 6.
            mesh.Triangles = GltfSpace.Triangles(indices);
            if (skin is not null) AddSkin(mesh, prim, skin, count);
            // Covers normals that were absent or miscounted; positions and triangles have to be
            // set by now.
            if (mesh.Normals.Length != count) mesh.RecalculateNormals();
            meshes[key] = mesh;
            return mesh;
        }

        private static void AddSkin(Mesh mesh, G.MeshPrimitive prim, G.Skin skin, int count)
        {
            var joints = prim.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
            var weights = prim.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
            if (joints is null || weights is null || joints.Count != count || weights.Count != count) return;
            var boneCount = skin.JointsCount;
            var bw = new BoneWeight[count];
            for (var i = 0; i < count; i++)
            {
                var j = joints[i];
                var w = weights[i];
                var sum = w.X + w.Y + w.Z + w.W;
                // Scales the four weights to add up to 1: (2, 1, 1, 0) becomes (0.5, 0.25, 0.25,
                // 0). All-zero weights stay as they are, since dividing would give NaN.
                if (sum > 0) w /= sum;
                bw[i] = new BoneWeight(Joint(j.X), Joint(j.Y), Joint(j.Z), Joint(j.W), w.X, w.Y, w.Z, w.W);
            }
            // Every slot is checked, even one with zero weight, so that no bone index runs past
            // the bind poses and the renderer's bones.
            if (bw.Any(b => b.Bone0 >= boneCount || b.Bone1 >= boneCount || b.Bone2 >= boneCount || b.Bone3 >= boneCount))
                throw new InvalidDataException($"mesh {mesh.Name} names a joint its skin lacks");
            mesh.BoneWeights = bw;
            // One inverse bind matrix per joint, in joint order, mirrored to fit the converted
            // vertices.
            mesh.BindPoses = Enumerable.Range(0, boneCount).Select(i => GltfSpace.Matrix(skin.GetJoint(i).Item2)).ToArray();

            static int Joint(float f) => (int)MathF.Round(f);
        }

        private Material MaterialOf(G.Material gm)
        {
            if (materials.TryGetValue(gm.LogicalIndex, out var m)) return m;
            // Only BLEND counts as transparent; MASK materials are treated like opaque ones.
            m = new Material(string.IsNullOrEmpty(gm.Name) ? $"Material{gm.LogicalIndex}" : gm.Name)
            {
                DoubleSided = gm.DoubleSided,
                Transparent = gm.Alpha == G.AlphaMode.BLEND,
                Shading = gm.Unlit ? ShadingModel.Unlit : ShadingModel.Lit,
            };
            if (gm.FindChannel("BaseColor") is { } channel)
            {
                var c = channel.Color;
                m.Color = new Color(c.X, c.Y, c.Z, c.W);
                // The texture's own sampler wins over the channel's.
                if (channel.Texture is { } tex) m.MainTexture = TextureOf(tex, tex.Sampler ?? channel.TextureSampler);
            }
            materials[gm.LogicalIndex] = m;
            return m;
        }

        private Texture2D? TextureOf(G.Texture tex, G.TextureSampler? sampler)
        {
            if (textures.TryGetValue(tex.LogicalIndex, out var t)) return t;
            var image = tex.PrimaryImage?.Content;
            if (image is { IsPng: true } png)
            {
                t = Texture2D.FromPng(png.Content.Span, tex.PrimaryImage!.Name ?? $"Texture{tex.LogicalIndex}");
                // Without a sampler glTF repeats.
                if (t is not null)
                    t.WrapMode = (sampler?.WrapS ?? G.TextureWrapMode.REPEAT) switch
                    {
                        G.TextureWrapMode.REPEAT => TextureWrapMode.Repeat,
                        G.TextureWrapMode.MIRRORED_REPEAT => TextureWrapMode.Mirror,
                        _ => TextureWrapMode.Clamp,
                    };
            }
            else
            {
                Log.Warning($"Model {name}: texture {tex.LogicalIndex} is not a PNG and is left out");
            }
            // Stored even when null, which is what stops a second material from repeating the work
            // and the warning.
            textures[tex.LogicalIndex] = t;
            return t;
        }

        private AnimationClip ToClip(G.Animation ga)
        {
            var clip = new AnimationClip(string.IsNullOrEmpty(ga.Name) ? $"Animation{ga.LogicalIndex}" : ga.Name);
            foreach (var ch in ga.Channels)
            {
                // Channels whose node lies outside the scene have no transform to move and are
                // skipped; so, by the switch below, are morph weights.
                if (ch.TargetNode is not { } target || !nodes.TryGetValue(target, out var t)) continue;
                var path = t.GetPath(root!.Transform);
                switch (ch.TargetNodePath)
                {
                    case G.PropertyPath.translation when ch.GetTranslationSampler() is { } s:
                        clip.AddCurve(TransformCurve.Positions(path, Keys(s).Select(k => (k.Time, GltfSpace.Point(k.Value))).ToArray(), Mode(s)));
                        break;
                    case G.PropertyPath.scale when ch.GetScaleSampler() is { } s:
                        clip.AddCurve(TransformCurve.Scales(path, Keys(s).ToArray(), Mode(s)));
                        break;
                    case G.PropertyPath.rotation when ch.GetRotationSampler() is { } s:
                        // Normalized first, so that keys which are not quite unit length still
                        // give pure rotations.
                        clip.AddCurve(TransformCurve.Rotations(path, Keys(s).Select(k => (k.Time, GltfSpace.Rotation(Quaternion.Normalize(k.Value)))).ToArray(), Mode(s)));
                        break;
                }
            }
            clip.Length = ga.Duration;
            // Loops only for a literal JSON true; a missing member, 1 or "true" does not count.
            clip.Looping = ga.Extras?["loop"]?.GetValueKind() == System.Text.Json.JsonValueKind.True;
            return clip;
        }

        /// <summary>
        /// Cubic splines report Linear because Keys has already resampled them.
        /// </summary>
        private static CurveInterpolation Mode<T>(G.IAnimationSampler<T> s) =>
            s.InterpolationMode == G.AnimationInterpolationMode.STEP ? CurveInterpolation.Step : CurveInterpolation.Linear;

        /// <summary>Key values; cubic splines are sampled at a fixed rate and played back linearly.</summary>
        private static IEnumerable<(float Time, T Value)> Keys<T>(G.IAnimationSampler<T> s)
        {
            if (s.InterpolationMode != G.AnimationInterpolationMode.CUBICSPLINE) return s.GetLinearKeys();
            var keys = s.GetCubicKeys().ToArray();
            if (keys.Length == 0) return [];
            var curve = s.CreateCurveSampler(true);
            var start = keys[0].Item1;
            var end = keys[^1].Item1;
            // A spline of 1.5 seconds gets 45 steps and so 46 keys. At least one step keeps the
            // division below valid when there is a single key and start equals end.
            var steps = Math.Max(1, (int)MathF.Ceiling((end - start) * CubicResampleRate));
            return Enumerable.Range(0, steps + 1).Select(i => start + (end - start) * i / steps).Select(time => (time, curve.GetPoint(time))).ToArray();
        }
    }
}
