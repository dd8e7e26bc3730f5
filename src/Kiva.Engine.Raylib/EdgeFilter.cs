using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kiva.Engine.Raylib;

/// <summary>
/// A frame drawn at one sample per pixel, then copied to its target through a filter that finds edges by the
/// change in brightness around each pixel and blends along them, so that stair-steps come out smooth for the
/// cost of one pass over the frame.
/// </summary>
internal sealed class EdgeFilter : IFrameSmoothing
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Pixels whose neighbourhood barely changes in brightness are copied; on an edge, the direction across it comes
    // from the corners' brightness, and the pixel becomes the mean of samples taken along the edge (two near, or
    // four when those stay within the neighbourhood's range).
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec4 c) { return dot(c.rgb, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 center = texture(texture0, uv);
            float m = luma(center);
            float nw = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel));
            float ne = luma(texture(texture0, uv + vec2(1.0, -1.0) * texel));
            float sw = luma(texture(texture0, uv + vec2(-1.0, 1.0) * texel));
            float se = luma(texture(texture0, uv + vec2(1.0, 1.0) * texel));
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.03, hi * 0.12)) { finalColor = center; return; }
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * texel;
            vec4 near = 0.5 * (texture(texture0, uv - dir / 6.0) + texture(texture0, uv + dir / 6.0));
            vec4 far = 0.5 * near + 0.25 * (texture(texture0, uv - dir * 0.5) + texture(texture0, uv + dir * 0.5));
            float f = luma(far);
            finalColor = (f < lo || f > hi) ? near : far;
        }
        """;

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000, Nearest = 0x2600;

    private readonly GlFunctions gl;
    private readonly RenderTexture2D frame;
    private readonly Shader shader;
    private readonly int texelLoc;

    private EdgeFilter(GlFunctions gl, RenderTexture2D frame, Shader shader)
    {
        this.gl = gl;
        this.frame = frame;
        this.shader = shader;
        texelLoc = Rl.GetShaderLocation(shader, "texel");
        Rl.SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
    }

    public int Width => frame.Texture.Width;

    public int Height => frame.Texture.Height;

    /// <summary>Overlays are text and pictures already smooth at their edges: filtered, text would soften and small
    /// sharp pictures (a QR code) blur past reading.</summary>
    public bool TakesOverlays => false;

    /// <summary>A filter for frames of that size, or null when the driver cannot make its buffer or shader.</summary>
    public static EdgeFilter? Create(GlFunctions gl, int width, int height)
    {
        var frame = Rl.LoadRenderTexture(width, height);
        if (!Rl.IsRenderTextureValid(frame)) return null;
        var shader = Rl.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Rl.IsShaderValid(shader)) return new EdgeFilter(gl, frame, shader);
        Rl.UnloadRenderTexture(frame);
        return null;
    }

    public unsafe void Begin(uint? carryFrom = null)
    {
        Rlgl.DrawRenderBatchActive();
        if (carryFrom is { } source)
        {
            gl.BindFramebuffer(ReadFramebuffer, source);
            gl.BindFramebuffer(DrawFramebuffer, frame.Id);
            gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit, Nearest);
        }
        Rlgl.EnableFramebuffer(frame.Id);
    }

    /// <summary>Draws the frame filtered over the whole of <paramref name="target"/>, replacing what was there.</summary>
    public void ResolveInto(uint target)
    {
        Rlgl.DrawRenderBatchActive();
        if (target == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(target);
        Rlgl.DisableColorBlend();
        Rl.BeginShaderMode(shader);
        Rl.SetShaderValue(shader, texelLoc, new Vector2(1f / Width, 1f / Height), ShaderUniformDataType.Vec2);
        // Drawn upside down: the frame's rows are stored bottom first, as OpenGL keeps them.
        Rl.DrawTextureRec(frame.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Raylib_cs.Color.White);
        Rl.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        Rl.UnloadShader(shader);
        Rl.UnloadRenderTexture(frame);
    }
}
