namespace Kiva.Engine.Android;

/// <summary>
/// A desktop stand-in for the Android device that hosts the module: the current activity with its window,
/// display and UI thread. Nothing happens to the desktop window beyond what <see cref="SystemBarsOverlay"/>
/// draws; every request is recorded so that tests and the window can show what was asked.
/// </summary>
public sealed class AndroidDevice : EngineSystem
{
    private SystemBarsOverlay? overlay;

    /// <summary>The running engine's device, created on first use.</summary>
    public static AndroidDevice Current => GameEngine.Current.GetSystem<AndroidDevice>();

    public AndroidActivity CurrentActivity { get; private set; } = null!;

    protected internal override void Attach()
    {
        CurrentActivity = new AndroidActivity(new AndroidDisplay(Engine.Screen));
        overlay = new SystemBarsOverlay(CurrentActivity.Window, Engine.Screen);
        Engine.Rendering.AddOverlay(overlay);
    }

    protected internal override void Detach()
    {
        if (overlay is not null) Engine.Rendering.RemoveOverlay(overlay);
        CurrentActivity.UiThread.Dispose();
    }
}
