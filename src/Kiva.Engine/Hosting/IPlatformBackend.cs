namespace Kiva.Engine;

/// <summary>
/// The platform under an engine: a window with a GPU, or nothing at all. The engine hands it the frame to
/// draw; the backend reports input and whether the user closed the window.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    string Name { get; }

    bool IsHeadless { get; }

    IInputSource Input { get; }

    bool CloseRequested { get; }

    /// <summary>Opens the window; throws <see cref="BackendUnavailableException"/> when it cannot.</summary>
    void Start(GameEngine engine);

    /// <summary>Draws the cameras and overlays of the frame and presents it, pacing to the target frame rate.</summary>
    void RenderFrame(GameEngine engine);

    /// <summary>Writes the next drawn frame to a PNG file.</summary>
    void RequestScreenshot(string path);

    /// <summary>Reads back what cameras drew into a render texture; null when the backend draws nothing.</summary>
    Texture2D? ReadPixels(RenderTexture texture);

    /// <summary>Draws the cameras now, in the order given, each with the canvases bound to it, into the target.</summary>
    void RenderCameras(IReadOnlyList<Camera> cameras, RenderTexture target);

    /// <summary>Frees what the backend holds for a render texture; drawing into it again makes it anew.</summary>
    void Release(RenderTexture texture);
}

/// <summary>The platform cannot provide what the backend needs (no display, for instance).</summary>
public sealed class BackendUnavailableException(string message) : Exception(message);
