namespace Kiva.Engine;

/// <summary>
/// The screen (the window on the desktop): its size in pixels, orientation and rotation rules. Switching
/// between portrait and landscape swaps width and height.
/// </summary>
public sealed class ScreenState
{
    private ScreenOrientation orientation;

    internal ScreenState(int width, int height)
    {
        Width = width;
        Height = height;
        orientation = width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float Dpi { get; set; } = 160f;

    public bool FullScreen { get; set; }

    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>Raised with the new width and height when the screen size changes.</summary>
    public event Action<int, int>? Resized;

    public ScreenOrientation Orientation
    {
        get => orientation;
        set
        {
            if (value == ScreenOrientation.AutoRotation || value == orientation) return;
            var wasLandscape = IsLandscape(orientation);
            orientation = value;
            if (wasLandscape != IsLandscape(value)) Resize(Height, Width);
        }
    }

    public bool IsLandscapeNow => IsLandscape(orientation);

    private static bool IsLandscape(ScreenOrientation o) => o is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    /// <summary>Sets the size, as a window resize does.</summary>
    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }
}
