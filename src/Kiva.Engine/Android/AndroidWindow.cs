namespace Kiva.Engine.Android;

/// <summary>One request made of the window or its decor view, with the thread that made it.</summary>
public readonly record struct AndroidWindowCall(string Method, int Value, int ThreadId);

/// <summary>
/// The activity's window: flags, bar colours and the decor view's system-UI visibility, as last set, with
/// every request in order. Requests come from the UI thread; readers on other threads see a consistent state.
/// </summary>
public sealed class AndroidWindow
{
    private readonly object gate = new();
    private readonly List<AndroidWindowCall> calls = new();
    private int flags;
    private int statusBarColor = unchecked((int)0xFF000000);
    private int navigationBarColor = unchecked((int)0xFF000000);

    internal AndroidWindow()
    {
        DecorView = new AndroidDecorView(this);
    }

    public AndroidDecorView DecorView { get; }

    public int Flags
    {
        get
        {
            lock (gate) return flags;
        }
    }

    public int StatusBarColor
    {
        get
        {
            lock (gate) return statusBarColor;
        }
    }

    public int NavigationBarColor
    {
        get
        {
            lock (gate) return navigationBarColor;
        }
    }

    /// <summary>Whether the status bar shows: neither the full-screen window flag nor the full-screen view bit is set.</summary>
    public bool StatusBarVisible => (Flags & 0x400) == 0 && (DecorView.SystemUiVisibility & 4) == 0;

    public IReadOnlyList<AndroidWindowCall> Calls
    {
        get
        {
            lock (gate) return calls.ToArray();
        }
    }

    /// <summary>Replaces the flag bits selected by <paramref name="mask"/>.</summary>
    public void SetFlags(int newFlags, int mask)
    {
        lock (gate)
        {
            flags = (flags & ~mask) | (newFlags & mask);
            Record("setFlags", newFlags);
        }
    }

    public void SetStatusBarColor(int argb)
    {
        lock (gate)
        {
            statusBarColor = argb;
            Record("setStatusBarColor", argb);
        }
    }

    public void SetNavigationBarColor(int argb)
    {
        lock (gate)
        {
            navigationBarColor = argb;
            Record("setNavigationBarColor", argb);
        }
    }

    internal void RecordVisibility(int visibility)
    {
        lock (gate) Record("setSystemUiVisibility", visibility);
    }

    private void Record(string method, int value) => calls.Add(new AndroidWindowCall(method, value, Environment.CurrentManagedThreadId));
}

/// <summary>The window's top view, which holds the system-UI visibility bits.</summary>
public sealed class AndroidDecorView
{
    private readonly AndroidWindow window;
    private int visibility;

    internal AndroidDecorView(AndroidWindow window) => this.window = window;

    public int SystemUiVisibility => Volatile.Read(ref visibility);

    public void SetSystemUiVisibility(int value)
    {
        Volatile.Write(ref visibility, value);
        window.RecordVisibility(value);
    }
}
