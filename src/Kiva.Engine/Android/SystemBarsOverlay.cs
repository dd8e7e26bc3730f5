namespace Kiva.Engine.Android;

/// <summary>
/// Shows on the desktop window what the module asked of the status bar: while the window's flags and the
/// decor view's bits leave it visible, a strip in the bar's colour across the top (dimmed when translucent).
/// </summary>
internal sealed class SystemBarsOverlay(AndroidWindow window, ScreenState screen) : IOverlayDrawer
{
    private const int FlagTranslucentStatus = 0x4000000;
    private const float BarHeightDp = 24f;

    public Camera? OverlayCamera => null;

    public int OverlayOrder => int.MaxValue;

    public void DrawOverlay(OverlayList list)
    {
        if (!window.StatusBarVisible) return;
        var height = BarHeightDp * screen.Dpi / 160f;
        var argb = (uint)window.StatusBarColor;
        var color = Color.FromBytes((byte)(argb >> 16), (byte)(argb >> 8), (byte)argb, (byte)(argb >> 24));
        if ((window.Flags & FlagTranslucentStatus) != 0) color = color.WithAlpha(color.A * 0.4f);
        var top = screen.Height - height;
        list.Add(new OverlayRect(new Rect(0, top, screen.Width, height), color));
        var icon = height * 0.4f;
        for (var i = 0; i < 3; i++)
            list.Add(new OverlayRect(new Rect(screen.Width - (i + 1) * icon * 1.8f, top + height * 0.3f, icon, icon), Color.White, icon * 0.2f));
    }
}
