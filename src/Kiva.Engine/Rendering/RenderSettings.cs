namespace Kiva.Engine;

/// <summary>A scene's lighting and backdrop as scene data: put on any object, it sets them when it wakes.</summary>
public sealed class RenderSettings : Component
{
    /// <summary>The light every lit surface gets from all around.</summary>
    public Color? AmbientLight { get; set; }

    /// <summary>The colour behind everything where no camera clears the screen.</summary>
    public Color? ScreenClearColor { get; set; }

    protected internal override void Awake()
    {
        var rendering = GameObject.Engine.Rendering;
        if (AmbientLight is { } ambient) rendering.AmbientLight = ambient;
        if (ScreenClearColor is { } clear) rendering.ScreenClearColor = clear;
    }
}
