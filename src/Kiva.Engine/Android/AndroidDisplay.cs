namespace Kiva.Engine.Android;

/// <summary>Display figures as the device reports them.</summary>
public sealed class DisplayMetrics
{
    public float Xdpi;
    public float Ydpi;
    public int WidthPixels;
    public int HeightPixels;
}

/// <summary>The default display; on the desktop its figures are the engine screen's.</summary>
public sealed class AndroidDisplay
{
    private readonly ScreenState screen;

    internal AndroidDisplay(ScreenState screen) => this.screen = screen;

    public void GetMetrics(DisplayMetrics into)
    {
        into.Xdpi = screen.Dpi;
        into.Ydpi = screen.Dpi;
        into.WidthPixels = screen.Width;
        into.HeightPixels = screen.Height;
    }

    /// <summary>The whole panel in pixels, system bars included.</summary>
    public (int X, int Y) GetRealSize() => (screen.Width, screen.Height);
}
