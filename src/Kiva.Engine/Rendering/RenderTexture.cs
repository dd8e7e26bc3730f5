namespace Kiva.Engine;

/// <summary>A texture that cameras draw into; the backend owns its pixels until they are read back.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture size must be positive");
        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    public override int Width { get; }
    public override int Height { get; }
    public int DepthBits { get; }

    /// <summary>Set by the backend each time a camera has drawn into it.</summary>
    public void MarkRendered() => Version++;

    /// <summary>What cameras last drew into it, as readable pixels (bottom row first); null when the backend draws nothing.</summary>
    public Texture2D? ReadPixels() => GameEngine.Current.Backend.ReadPixels(this);
}
