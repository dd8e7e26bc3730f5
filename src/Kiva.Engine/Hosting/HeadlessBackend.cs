namespace Kiva.Engine;

/// <summary>Draws nothing; input comes from code. Tests and servers run on it.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public string Name => "headless";

    public bool IsHeadless => true;

    public SimulatedInput SimulatedInput { get; } = new();

    public IInputSource Input => SimulatedInput;

    public bool CloseRequested { get; set; }

    /// <summary>Frames rendered so far; each render step counts one.</summary>
    public int FramesRendered { get; private set; }

    public void Start(GameEngine engine) { }

    public void RenderFrame(GameEngine engine) => FramesRendered++;

    public void RequestScreenshot(string path) => Log.Warning($"Headless run: no screenshot is drawn ({path})");

    public Texture2D? ReadPixels(RenderTexture texture) => null;

    public void RenderCameras(IReadOnlyList<Camera> cameras, RenderTexture target) { }

    public void Release(RenderTexture texture) { }

    public void Dispose() { }
}
