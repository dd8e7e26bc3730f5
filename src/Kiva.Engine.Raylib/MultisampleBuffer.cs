using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kiva.Engine.Raylib;

/// <summary>
/// An offscreen framebuffer with several samples per pixel: a frame is drawn into it and then resolved into its
/// real target (the window or a render texture), so edges come out smooth even where the window's own buffer has
/// no samples (software OpenGL under a virtual display reports them but does not use them). The calls raylib does
/// not wrap come from the OpenGL entry points its loader resolved.
/// </summary>
internal sealed unsafe class MultisampleBuffer : IDisposable
{
    public const int Samples = 4;

    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const int Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0, ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A;
    private const int FramebufferComplete = 0x8CD5, ColorBufferBit = 0x4000, Nearest = 0x2600, MaxSamples = 0x8D57;

    private readonly Gl gl;
    private uint framebuffer;
    private uint color;
    private uint depth;

    private MultisampleBuffer(Gl gl, int width, int height)
    {
        this.gl = gl;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Whether the window library exposes the entry points this needs (checked before any window opens).</summary>
    public static bool Supported => Gl.Exports() is not null;

    /// <summary>A buffer of that size, or null when the driver cannot make one (no window open, too few samples).
    /// The entry points are read again for every buffer: closing a window unloads the GL library, and the next
    /// window's loader may find it at another address.</summary>
    public static MultisampleBuffer? Create(int width, int height)
    {
        if (Gl.Load() is not { } g) return null;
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

    private static uint Storage(Gl g, int format, int attachment, int width, int height)
    {
        uint id;
        g.GenRenderbuffers(1, &id);
        g.BindRenderbuffer(Renderbuffer, id);
        g.RenderbufferStorageMultisample(Renderbuffer, Samples, format, width, height);
        g.FramebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, id);
        return id;
    }

    /// <summary>Sends what follows here, after whatever was batched for the previous target.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        gl.BindFramebuffer(Framebuffer, framebuffer);
    }

    /// <summary>Averages the samples into <paramref name="target"/> (0: the window) and draws there from then on.</summary>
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

    /// <summary>The OpenGL entry points, read from the loader's pointers inside the window library.</summary>
    private sealed class Gl
    {
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<int, uint, void> BindFramebuffer;
        public delegate* unmanaged<int, int> CheckFramebufferStatus;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<int, uint, void> BindRenderbuffer;
        public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
        public delegate* unmanaged<int, int*, void> GetIntegerv;

        private static readonly string[] Names =
        [
            "glGenFramebuffers", "glDeleteFramebuffers", "glBindFramebuffer", "glCheckFramebufferStatus", "glGenRenderbuffers",
            "glDeleteRenderbuffers", "glBindRenderbuffer", "glRenderbufferStorageMultisample", "glFramebufferRenderbuffer",
            "glBlitFramebuffer", "glGetIntegerv",
        ];

        /// <summary>The addresses of the loader's pointer variables, or null when the library does not export them.</summary>
        public static IntPtr[]? Exports()
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Rl).Assembly, null, out var library)) return null;
            var slots = new IntPtr[Names.Length];
            for (var i = 0; i < Names.Length; i++)
                if (!NativeLibrary.TryGetExport(library, "glad_" + Names[i], out slots[i])) return null;
            return slots;
        }

        /// <summary>The entry points once a window has loaded them; null before, or when one is missing.</summary>
        public static Gl? Load()
        {
            if (Exports() is not { } slots) return null;
            var p = new IntPtr[slots.Length];
            for (var i = 0; i < slots.Length; i++)
            {
                p[i] = *(IntPtr*)slots[i];
                if (p[i] == IntPtr.Zero) return null;
            }
            return new Gl
            {
                GenFramebuffers = (delegate* unmanaged<int, uint*, void>)p[0],
                DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)p[1],
                BindFramebuffer = (delegate* unmanaged<int, uint, void>)p[2],
                CheckFramebufferStatus = (delegate* unmanaged<int, int>)p[3],
                GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)p[4],
                DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)p[5],
                BindRenderbuffer = (delegate* unmanaged<int, uint, void>)p[6],
                RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)p[7],
                FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)p[8],
                BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)p[9],
                GetIntegerv = (delegate* unmanaged<int, int*, void>)p[10],
            };
        }
    }
}
