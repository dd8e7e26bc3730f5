namespace Kiva.Engine.Raylib;

/// <summary>A buffer a frame is drawn into so that its edges come out smooth, then handed on to its real target.</summary>
internal interface IFrameSmoothing : IDisposable
{
    int Width { get; }

    int Height { get; }

    /// <summary>Whether 2D overlays go through it too; if not, each is drawn straight onto the handed-on frame.</summary>
    bool TakesOverlays { get; }

    /// <summary>Sends what follows here, after whatever was batched for the previous target, starting from a copy of
    /// what <paramref name="carryFrom"/> holds when given (0: the window).</summary>
    void Begin(uint? carryFrom = null);

    /// <summary>Hands the smoothed frame to <paramref name="target"/> (0: the window), which is drawn to from then on.</summary>
    void ResolveInto(uint target);
}

/// <summary>
/// Picks how frames are smoothed: several samples per pixel where a graphics card draws, an edge filter over the
/// meshes where OpenGL runs on the processor, since there every sample costs as much as a pixel and four of them
/// made the square's frame more than twice as dear.
/// </summary>
internal static class FrameSmoothing
{
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "Software Rasterizer"];

    /// <summary>Whether the window library exposes the entry points this needs (checked before any window opens).</summary>
    public static bool Supported => GlFunctions.Exports() is not null;

    /// <summary>A buffer of that size, or null when the driver can make neither kind (no window open).</summary>
    public static IFrameSmoothing? Create(int width, int height)
    {
        if (GlFunctions.Load() is not { } gl) return null;
        return IsSoftware(gl.Renderer) ? EdgeFilter.Create(gl, width, height) : MultisampleBuffer.Create(width, height);
    }

    public static bool IsSoftware(string renderer) => SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));
}
