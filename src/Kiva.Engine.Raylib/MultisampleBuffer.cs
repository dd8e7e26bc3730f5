using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kiva.Engine.Raylib;

/// <summary>
/// An offscreen framebuffer with several samples per pixel: a frame is drawn into it and then resolved into its
/// real target (the window or a render texture), so edges come out smooth even where the window's own buffer has
/// no samples (software OpenGL under a virtual display reports them but does not use them). The calls raylib does
/// not wrap come from the OpenGL entry points its loader resolved.
/// </summary>
internal sealed unsafe class MultisampleBuffer : IFrameSmoothing
{
    public const int Samples = 4;

    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const int Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0, ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A;
    private const int FramebufferComplete = 0x8CD5, ColorBufferBit = 0x4000, Nearest = 0x2600, MaxSamples = 0x8D57;

    private readonly GlFunctions gl;
    private uint framebuffer;
    private uint color;
    private uint depth;

    private MultisampleBuffer(GlFunctions gl, int width, int height)
    {
        this.gl = gl;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public bool TakesOverlays => true;

    /// <summary>A buffer of that size, or null when the driver cannot make one (no window open, too few samples).
    /// The entry points are read again for every buffer: closing a window unloads the GL library, and the next
    /// window's loader may find it at another address.</summary>
    public static MultisampleBuffer? Create(int width, int height)
    {
        if (GlFunctions.Load() is not { } g) return null;
        int max;
        g.GetIntegerv(MaxSamples, &max);
        if (max < Samples) return null;
        var buffer = new MultisampleBuffer(g, width, height);
        uint id;
        g.GenFramebuffers(1, &id);
        buffer.framebuffer = id;
        g.BindFramebuffer(Framebuffer, id);
        buffer.color = Storage(g, Rgba8, ColorAttachment0, width, height);
        buffer.depth = Storage(g, Depth24Stencil8, DepthStencilAttachment, width, height);
        var complete = g.CheckFramebufferStatus(Framebuffer) == FramebufferComplete;
        g.BindFramebuffer(Framebuffer, 0);
        if (complete) return buffer;
        buffer.Dispose();
        return null;
    }

    private static uint Storage(GlFunctions g, int format, int attachment, int width, int height)
    {
        uint id;
        g.GenRenderbuffers(1, &id);
        g.BindRenderbuffer(Renderbuffer, id);
        g.RenderbufferStorageMultisample(Renderbuffer, Samples, format, width, height);
        g.FramebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, id);
        return id;
    }

    /// <summary>Begun afresh only: taking the overlays too, a frame never leaves it before it is done (and a copy
    /// cannot be drawn into several samples).</summary>
    public void Begin(uint? carryFrom = null)
    {
        if (carryFrom is not null) throw new NotSupportedException("a multisampled buffer starts empty");
        Rlgl.DrawRenderBatchActive();
        gl.BindFramebuffer(Framebuffer, framebuffer);
    }

    /// <summary>Averages the samples into <paramref name="target"/>.</summary>
    public void ResolveInto(uint target)
    {
        Rlgl.DrawRenderBatchActive();
        var g = gl;
        g.BindFramebuffer(ReadFramebuffer, framebuffer);
        g.BindFramebuffer(DrawFramebuffer, target);
        g.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit, Nearest);
        g.BindFramebuffer(Framebuffer, target);
    }

    public void Dispose()
    {
        var g = gl;
        var (fb, c, d) = (framebuffer, color, depth);
        if (fb != 0) g.DeleteFramebuffers(1, &fb);
        if (c != 0) g.DeleteRenderbuffers(1, &c);
        if (d != 0) g.DeleteRenderbuffers(1, &d);
        framebuffer = color = depth = 0;
    }
}
