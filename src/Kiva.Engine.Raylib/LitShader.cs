/*
 * Compiles the mesh shader and feeds its uniforms. The constructor looks up each uniform's
 * location once, SetLights then sends the light arrays with the ambient colour, and SetSurface
 * sends what differs between surfaces. Uniforms keep their values in the GPU program, so whatever
 * was set last applies to later draws until it is set again. Construction and disposal both need a
 * live OpenGL context.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kiva.Engine.Raylib;

/// <summary>
/// The shader meshes draw with: texture times colour, lit by directional lights over a sky-and-ground ambient.
/// Skinned meshes are posed in the vertex stage by up to four of <see cref="MaxBones"/> bone matrices.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Must equal the sizes of lightDir and lightColor in the fragment source, which are written
    /// there as plain numbers.
    /// </summary>
    public const int MaxLights = 4;

    /// <summary>Bones one draw can use; meshes with more are skinned on the CPU.</summary>
    public const int MaxBones = 128;

    /// <summary>
    /// boneMatrices has to stay as long as MaxBones. uvTransform holds the offset in xy and the
    /// scale in zw: coordinate 0.5 with scale 2 and offset 0.25 becomes 1.25. The normal is
    /// transformed with w = 0 so that translation leaves it alone.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform mat4 boneMatrices[128];
        uniform int skinned;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragColor = vertexColor;
            vec4 position = vec4(vertexPosition, 1.0);
            vec3 normal = vertexNormal;
            if (skinned == 1)
            {
                mat4 skin = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x
                    + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
                    + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z
                    + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
                position = skin * position;
                normal = mat3(skin) * normal;
            }
            fragNormal = normalize(vec3(matNormal * vec4(normal, 0.0)));
            gl_Position = mvp * position;
        }
        """;

    /// <summary>
    /// The ambient factor follows the normal's height: 1.0 facing up, 0.8 sideways, 0.6 facing
    /// down. Light directions point the way the light travels, hence the minus in the dot product.
    /// Back faces flip their normal so both sides are lit, and unlit surfaces return before any of
    /// this.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir[4];
        uniform vec4 lightColor[4];
        uniform int lightCount;
        uniform vec4 ambient;
        uniform int lit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (lit == 0) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = ambient.rgb * (0.8 + 0.2 * n.y);
            for (int i = 0; i < lightCount; i++)
                light += lightColor[i].rgb * max(dot(n, -lightDir[i]), 0.0);
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    private readonly int uvLoc, lightDirLoc, lightColorLoc, lightCountLoc, ambientLoc, litLoc, skinnedLoc;

    public LitShader()
    {
        Shader = Rl.LoadShaderFromMemory(VertexSource, FragmentSource);
        uvLoc = Rl.GetShaderLocation(Shader, "uvTransform");
        lightDirLoc = Rl.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Rl.GetShaderLocation(Shader, "lightColor");
        lightCountLoc = Rl.GetShaderLocation(Shader, "lightCount");
        ambientLoc = Rl.GetShaderLocation(Shader, "ambient");
        litLoc = Rl.GetShaderLocation(Shader, "lit");
        skinnedLoc = Rl.GetShaderLocation(Shader, "skinned");
        // raylib fills Locs itself by matching its standard attribute and uniform names, so
        // renaming these two in the vertex source would bring a negative location and this
        // warning.
        if (Shader.Locs[(int)ShaderLocationIndex.BoneMatrices] < 0 || Shader.Locs[(int)ShaderLocationIndex.VertexBoneIds] < 0)
            Log.Warning("The lit shader has no bone inputs; skinned meshes will not bend");
    }

    public Shader Shader { get; }

    /// <summary>
    /// Lights past the fourth are dropped: six directions give n = 4. The colours are read by the
    /// same index, so there must be at least n of them.
    /// </summary>
    public void SetLights(ReadOnlySpan<Vector3> directions, ReadOnlySpan<Vector4> colors, Color ambient)
    {
        var n = Math.Min(directions.Length, MaxLights);
        var dirs = new Vector3[MaxLights];
        var cols = new Vector4[MaxLights];
        for (var i = 0; i < n; i++)
        {
            dirs[i] = directions[i];
            cols[i] = colors[i];
        }
        // Both arrays go up at full length, with zeros in unused slots; lightCount is what ends
        // the shader's loop.
        Rl.SetShaderValueV(Shader, lightDirLoc, dirs, ShaderUniformDataType.Vec3, MaxLights);
        Rl.SetShaderValueV(Shader, lightColorLoc, cols, ShaderUniformDataType.Vec4, MaxLights);
        Rl.SetShaderValue(Shader, lightCountLoc, n, ShaderUniformDataType.Int);
        Rl.SetShaderValue(Shader, ambientLoc, ambient.ToVector4(), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Sends all three values on every call, so nothing carries over from the surface drawn before.
    /// </summary>
    public void SetSurface(Vector2 uvOffset, Vector2 uvScale, bool lit, bool skinned)
    {
        Rl.SetShaderValue(Shader, skinnedLoc, skinned ? 1 : 0, ShaderUniformDataType.Int);
        Rl.SetShaderValue(Shader, uvLoc, new Vector4(uvOffset.X, uvOffset.Y, uvScale.X, uvScale.Y), ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(Shader, litLoc, lit ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void Dispose() => Rl.UnloadShader(Shader);
}
