/*
 * Opens the window and draws each frame into it. Start must succeed first, as it creates the
 * caches and painters that need an OpenGL context; until then RenderFrame, RenderCameras and
 * ReadPixels do nothing useful and return early. A frame draws cameras with a target texture
 * first, then the screen's cameras with their overlays, then the general overlay, and finally
 * writes any requested screenshots. Render targets and smoothing buffers are made on first use and
 * kept until Release or Dispose. Dispose frees GPU objects before closing the window.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Kiva.Engine.Raylib;

/// <summary>A desktop window drawn with raylib over OpenGL: the engine's cameras, meshes and 2D overlays.</summary>
public sealed class RaylibBackend : IPlatformBackend, IAudioProvider
{
    private readonly RaylibInput input = new();
    /// <summary>
    /// Owned here: an entry lives until Release or Dispose, however long the engine object goes
    /// undrawn.
    /// </summary>
    private readonly Dictionary<RenderTexture, RenderTexture2D> targets = new();
    /// <summary>
    /// A null value is kept too, meaning no buffer could be made for that texture, so creation is
    /// not tried again each frame.
    /// </summary>
    private readonly Dictionary<RenderTexture, IFrameSmoothing?> targetSmoothing = new();
    private IFrameSmoothing? screenSmoothing;
    private GpuCache<Mesh, Raylib_cs.Mesh>? meshes;
    private GpuCache<Texture2D, RlTexture>? textures;
    private FontAtlases? fonts;
    private ScenePainter? scene;
    private OverlayPainter? overlay;
    private readonly List<string> screenshotPaths = new();
    private bool open;
    private int frames;

    public string Name => "raylib";

    public bool IsHeadless => false;

    public IInputSource Input => input;

    /// <summary>
    /// The open check comes first so raylib is not asked about a window that does not exist.
    /// </summary>
    public bool CloseRequested => open && Rl.WindowShouldClose();

    /// <summary>Why a window cannot open here, or null when it can.</summary>
    public static string? WhyUnavailable()
    {
        // Only Linux is checked; elsewhere a failure shows up in Start, once the window has been
        // tried.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "No X display: DISPLAY is not set. Run under a desktop session or xvfb-run, or pass --headless.";
        return null;
    }

    public void Start(GameEngine engine)
    {
        if (WhyUnavailable() is { } why) throw new BackendUnavailableException(why);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Frames are drawn into buffers of our own that smooth their edges; only where the window library cannot
        // make them is the window asked for samples of its own.
        if (!FrameSmoothing.Supported) Rl.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Rl.InitWindow(engine.Screen.Width, engine.Screen.Height, engine.Options.Title);
        if (!Rl.IsWindowReady()) throw new BackendUnavailableException("The window could not be opened (no OpenGL 3.3 context).");
        // Set only once the window is ready, so a failed Start leaves the drawing methods and
        // Dispose as no-ops.
        open = true;
        // raylib closes the window on Escape by default; clearing the exit key leaves that key to
        // the game.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(engine.Time.TargetFrameRate);
        // Only the window is resized here; ScreenSmoothing sees the new size at the next frame and
        // replaces its buffer.
        engine.Screen.Resized += (w, h) => Rl.SetWindowSize(w, h);
        // Caches and painters come after InitWindow because their uploads and shaders need its
        // OpenGL context.
        meshes = new GpuCache<Mesh, Raylib_cs.Mesh>(MeshUpload.Create, MeshUpload.Release, m => m.Version);
        textures = new GpuCache<Texture2D, RlTexture>(TextureUpload.Create, TextureUpload.Release, t => t.Version);
        fonts = new FontAtlases();
        scene = new ScenePainter(meshes.Get, TextureOf);
        overlay = new OverlayPainter(fonts, TextureOf);
    }

    private RlTexture? TextureOf(Texture t) => t switch
    {
        Texture2D t2 => textures!.Get(t2),
        RenderTexture rt => Target(rt).Texture,
        _ => null,
    };

    private RenderTexture2D Target(RenderTexture rt)
    {
        // Reached from drawing and from sampling alike, so a texture shown before any camera has
        // drawn to it still gets a target.
        if (targets.TryGetValue(rt, out var target)) return target;
        target = Rl.LoadRenderTexture(rt.Width, rt.Height);
        targets[rt] = target;
        return target;
    }

    private IFrameSmoothing? TargetSmoothing(RenderTexture rt)
    {
        if (!targetSmoothing.TryGetValue(rt, out var samples)) targetSmoothing[rt] = samples = FrameSmoothing.Create(rt.Width, rt.Height);
        return samples;
    }

    // Made again when the window changes size (a page that turns it to landscape).
    private IFrameSmoothing? ScreenSmoothing(int width, int height)
    {
        if (screenSmoothing is { } s && (s.Width != width || s.Height != height))
        {
            s.Dispose();
            screenSmoothing = null;
        }
        // Unlike TargetSmoothing, a failed creation is not remembered and is tried again on the
        // next call.
        return screenSmoothing ??= FrameSmoothing.Create(width, height);
    }

    public void RenderFrame(GameEngine engine)
    {
        if (!open) return;
        // Sent every frame so that a rate changed while running takes effect.
        Rl.SetTargetFPS(engine.Time.TargetFrameRate);
        var world = engine.Rendering;
        var cameras = world.OrderedCameras().Where(c => c.IsActiveAndEnabled).ToArray();
        Rl.BeginDrawing();
        // Texture cameras go first, so screen cameras and overlays that show those textures get
        // this frame's picture rather than the last one.
        foreach (var cam in cameras.Where(c => c.TargetTexture is not null))
        {
            var rt = cam.TargetTexture!;
            var target = Target(rt);
            // Made before the target is bound: making a buffer leaves the window's bound.
            var smoothing = TargetSmoothing(rt);
            Rl.BeginTextureMode(target);
            var frame = new SmoothedTarget(smoothing, target.Id);
            // These cameras count as drawing meshes without asking the world, and no overlay is
            // painted for them here.
            frame.BeforeCamera(drawsMeshes: true);
            scene!.Paint(cam, world, rt.Width, rt.Height);
            // The smoothed picture must reach the texture before EndTextureMode sends drawing back
            // to the window.
            frame.End();
            Rl.EndTextureMode();
            rt.MarkRendered();
        }
        var width = Rl.GetScreenWidth();
        var height = Rl.GetScreenHeight();
        // Id 0 stands for the window's own framebuffer.
        var screen = new SmoothedTarget(ScreenSmoothing(width, height), 0);
        Rl.ClearBackground(Convert.ToRl(world.ScreenClearColor));
        PaintCameras(screen, world, cameras.Where(c => c.TargetTexture is null), width, height);
        screen.BeforeOverlay();
        // The overlay built for no camera goes last, on top of everything the cameras drew.
        overlay!.Paint(world.BuildOverlay(null), width, height);
        screen.End();
        // Taken after the smoothed frame has reached the window and before EndDrawing swaps the
        // buffers, so the shot holds this finished frame.
        if (screenshotPaths.Count > 0) WriteScreenshots();
        Rl.EndDrawing();
        // Sweeping walks the whole cache, so it runs once in 300 frames, about every 5 seconds at
        // 60 frames per second.
        if (++frames % 300 == 0)
        {
            meshes!.Sweep();
            textures!.Sweep();
        }
    }

    // Each camera's meshes, then the 2D that goes on top of that camera.
    private void PaintCameras(SmoothedTarget frame, RenderWorld world, IEnumerable<Camera> cameras, int width, int height)
    {
        foreach (var cam in cameras)
        {
            // Tells the frame whether this camera shows any mesh at all, since one with only 2D
            // has no mesh edges to smooth.
            frame.BeforeCamera(world.ShowsAnyRenderer(cam));
            scene!.Paint(cam, world, width, height);
            frame.BeforeOverlay();
            overlay!.Paint(world.BuildOverlay(cam), width, height);
        }
    }

    // The engine's own encoder (fast deflate) writes the file: a shot holds up its frame only briefly.
    private unsafe void WriteScreenshots()
    {
        // raylib batches its drawing; without this flush, shapes still waiting would be missing
        // from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        // Encode reads the pixels as four-byte Color32 values, so the image must be in that layout
        // before the span is made.
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Rl.ImageFlipVertical(ref image);
        var png = PngCodec.Encode(image.Width, image.Height, new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height));
        // Only after encoding, because the span looks straight into the image's native memory.
        Rl.UnloadImage(image);
        foreach (var path in screenshotPaths)
        {
            // The picture is encoded once and written to each path. A disk or permission error is
            // logged for its own path, so the remaining files are still written and the frame goes
            // on.
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (dir is not null) Directory.CreateDirectory(dir);
                File.WriteAllBytes(path, png);
                Log.Info($"Screenshot written to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            }
        }
        // Failed paths are dropped as well; they are not tried again next frame.
        screenshotPaths.Clear();
    }

    /// <summary>Several requests for one frame each get their file.</summary>
    public void RequestScreenshot(string path) => screenshotPaths.Add(path);

    /// <summary>
    /// Every call makes a new device that this class does not keep, so disposing it is up to the
    /// caller.
    /// </summary>
    public IAudioDevice CreateAudioDevice() => new RaylibAudio();

    /// <summary>
    /// Gives null for a texture that has no target yet instead of making an empty one. The pixels
    /// are converted to four bytes each to fit Color32, and copied out before the native image is
    /// unloaded.
    /// </summary>
    public unsafe Texture2D? ReadPixels(RenderTexture texture)
    {
        if (!open || !targets.TryGetValue(texture, out var target)) return null;
        var image = Rl.LoadImageFromTexture(target.Texture);
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var result = new Texture2D(image.Width, image.Height);
        new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height).CopyTo(result.PixelSpan);
        result.Apply();
        Rl.UnloadImage(image);
        return result;
    }

    /// <summary>
    /// Draws exactly the cameras given, with their overlays, into the target: their own
    /// TargetTexture and enabled state are not consulted. The general overlay is left out.
    /// </summary>
    public void RenderCameras(IReadOnlyList<Camera> cameras, RenderTexture target)
    {
        if (!open) return;
        var engine = GameEngine.Current;
        var world = engine.Rendering;
        var texture = Target(target);
        // Has to come before BeginTextureMode, since creating a multisampled buffer leaves the
        // window's framebuffer bound.
        var smoothing = TargetSmoothing(target);
        Rl.BeginTextureMode(texture);
        var frame = new SmoothedTarget(smoothing, texture.Id);
        Rl.ClearBackground(Convert.ToRl(world.ScreenClearColor));
        PaintCameras(frame, world, cameras, target.Width, target.Height);
        frame.End();
        Rl.EndTextureMode();
        target.MarkRendered();
    }

    /// <summary>
    /// Drops both the target and its smoothing buffer; a texture that was never drawn has neither
    /// and nothing happens. Using it again later makes new ones.
    /// </summary>
    public void Release(RenderTexture texture)
    {
        if (targets.Remove(texture, out var target)) Rl.UnloadRenderTexture(target);
        if (targetSmoothing.Remove(texture, out var samples)) samples?.Dispose();
    }

    public void Dispose()
    {
        if (!open) return;
        // Everything on the GPU goes while the context still exists, and CloseWindow comes last.
        // Clearing open then makes a second Dispose return at once.
        meshes?.Clear();
        textures?.Clear();
        fonts?.Dispose();
        scene?.Dispose();
        foreach (var t in targets.Values) Rl.UnloadRenderTexture(t);
        targets.Clear();
        foreach (var samples in targetSmoothing.Values) samples?.Dispose();
        targetSmoothing.Clear();
        screenSmoothing?.Dispose();
        screenSmoothing = null;
        Rl.CloseWindow();
        open = false;
    }
}
