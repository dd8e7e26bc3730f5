namespace Kiva.Engine.Android;

/// <summary>The activity that shows the module: its window, its display and a UI thread of its own.</summary>
public sealed class AndroidActivity
{
    internal AndroidActivity(AndroidDisplay display)
    {
        Display = display;
    }

    public AndroidWindow Window { get; } = new();

    public AndroidDisplay Display { get; }

    public AndroidUiThread UiThread { get; } = new();

    /// <summary>Runs the task later on the activity's UI thread, never on the caller's.</summary>
    public void RunOnUiThread(Action task) => UiThread.Post(task);
}
