/*
 * Renders one camera's view into the current target, using a single material and lit shader for
 * all meshes. Paint confines drawing to the camera's rectangle, clears it as asked, installs the
 * camera matrices and lights, then collects the visible renderers' draws and issues them in order.
 * Each draw overwrites the shared material and shader surface settings, and skinned meshes are
 * posed either in the shader or on the CPU. The meshOf and textureOf callbacks supply the GPU
 * handles.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlCamera = Raylib_cs.Camera3D;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Kiva.Engine.Raylib;

/// <summary>Draws what one camera sees: clears its viewport, sets its view and projection, and draws the visible renderers lit.</summary>
internal sealed unsafe class ScenePainter : IDisposable
{
    private const uint GlDepthBufferBit = 0x00000100;

    private readonly LitShader shader = new();
    private readonly Func<Mesh, Raylib_cs.Mesh> meshOf;
    private readonly Func<Texture, RlTexture?> textureOf;
    private readonly List<MeshDraw> draws = new();
    /// <summary>
    /// Maps a source mesh to its reusable posed copy. The weak key lets an entry go once its source
    /// mesh is collected.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Mesh> cpuSkinned = new();
    private readonly Matrix4x4[] boneMatrices = new Matrix4x4[LitShader.MaxBones];
    private RlMaterial material;
    private readonly RlTexture white;

    public ScenePainter(Func<Mesh, Raylib_cs.Mesh> meshOf, Func<Texture, RlTexture?> textureOf)
    {
        this.meshOf = meshOf;
        this.textureOf = textureOf;
        material = Rl.LoadMaterialDefault();
        material.Shader = shader.Shader;
        // Stands in where a draw has no texture, so that the material colour shows unchanged.
        white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    public void Paint(Camera camera, RenderWorld world, int targetWidth, int targetHeight)
    {
        var rect = camera.PixelRect;
        var x = (int)rect.X;
        var y = (int)rect.Y;
        var w = Math.Max(1, (int)rect.Width);
        var h = Math.Max(1, (int)rect.Height);
        // Flushes shapes still batched by rlgl; otherwise they would be drawn later with this
        // camera's viewport.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        // Clears obey the scissor, not the viewport. Scissor y counts from the top, so with a
        // 720-high target, y = 0 and h = 360 it starts at 360.
        Rl.BeginScissorMode(x, targetHeight - y - h, w, h);
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Rl.ClearBackground(Convert.ToRl(camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                // ClearBackground would wipe colour as well; clearing depth alone keeps the
                // earlier picture and lets this camera draw over it.
                GlClear(GlDepthBufferBit);
                break;
        }
        var t = camera.Transform;
        var cam = new RlCamera(Convert.ToGl(t.Position), Convert.ToGl(t.Position + t.Forward), Convert.ToGl(t.Up), camera.FieldOfView,
            camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Rl.BeginMode3D(cam);
        var aspect = camera.Aspect;
        // Must follow BeginMode3D, which sets a projection with its own aspect and clip planes.
        // OrthographicSize is half the view height: size 5 at aspect 1.6 spans -8 to 8 across.
        Rlgl.SetMatrixProjection(camera.Orthographic
            ? Raymath.MatrixOrtho(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize, camera.NearClipPlane, camera.FarClipPlane)
            : Raymath.MatrixPerspective(camera.FieldOfView * MathX.Deg2Rad, aspect, camera.NearClipPlane, camera.FarClipPlane));
        SetLights(world);
        draws.Clear();
        foreach (var r in world.VisibleTo(camera)) r.CollectDraws(draws);
        foreach (var d in draws) Draw(d);
        Rl.EndMode3D();
        Rl.EndScissorMode();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    private void SetLights(RenderWorld world)
    {
        // Lights past MaxLights are dropped in world order. Directions and colours both come from
        // this array, so their indices match.
        var lights = world.Lights.Where(l => l.IsActiveAndEnabled && l.Type == LightType.Directional).Take(LitShader.MaxLights).ToArray();
        var dirs = lights.Select(l => Convert.ToGl(l.Transform.Forward)).ToArray();
        var cols = lights.Select(l => (l.Color * l.Intensity).ToVector4()).ToArray();
        shader.SetLights(dirs, cols, world.AmbientLight);
    }

    private void Draw(MeshDraw d)
    {
        var m = d.Material;
        var tex = m.MainTexture is null ? null : textureOf(m.MainTexture);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRl(m.Color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? white;
        // Skin matrices on a mesh that fails this test lead to the CPU path below; without skin
        // matrices the mesh is drawn as it is.
        var gpuSkin = d.SkinMatrices is not null && MeshUpload.CanSkinOnGpu(d.Mesh);
        shader.SetSurface(m.MainTextureOffset, m.MainTextureScale, m.Shading == ShadingModel.Lit, gpuSkin);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (gpuSkin) DrawSkinned(d);
        else if (d.SkinMatrices is { } skin) Rl.DrawMesh(meshOf(SkinOnCpu(d.Mesh, skin)), material, Convert.ModelMatrix(d.World));
        else Rl.DrawMesh(meshOf(d.Mesh), material, Convert.ModelMatrix(d.World));
        // Culling is global state, so it is restored for the draws that follow.
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Hands the skin matrices (as OpenGL's column-vector matrices) to the shader with the draw.</summary>
    private void DrawSkinned(MeshDraw d)
    {
        var skin = d.SkinMatrices!;
        for (var i = 0; i < skin.Length; i++) boneMatrices[i] = Matrix4x4.Transpose(skin[i]);
        var mesh = meshOf(d.Mesh);
        // Pins the array while native code reads the matrices during DrawMesh. The pointer is set
        // only on the local mesh struct and must not be used after this block.
        fixed (Matrix4x4* bones = boneMatrices)
        {
            mesh.BoneMatrices = bones;
            mesh.BoneCount = skin.Length;
            Rl.DrawMesh(mesh, material, Convert.ModelMatrix(d.World));
        }
    }

    /// <summary>A mesh with more bones than the shader takes, posed on the CPU into a copy that is uploaded again.</summary>
    private Mesh SkinOnCpu(Mesh source, Matrix4x4[] skin)
    {
        // UVs, colours and triangles are taken from the source only when the copy is first made;
        // later calls replace just vertices and normals. Draws sharing a source share this copy,
        // so each must be drawn before the next is posed.
        var posed = cpuSkinned.GetValue(source, s => new Mesh { Name = s.Name, UV = s.UV, Colors = s.Colors, Triangles = s.Triangles });
        var (positions, normals) = CpuSkinning.Skin(source, skin);
        posed.Vertices = positions;
        posed.Normals = normals;
        return posed;
    }

    public void Dispose()
    {
        shader.Dispose();
    }
}
