namespace NativeBridge.Platforms;

/// <summary>The host activity the module lives in: it takes one request text and answers through the callback.</summary>
public interface IKivaHostActivity
{
    /// <summary>Returns at once; the reply, if any, arrives later through <paramref name="callback"/>.</summary>
    void dispatchKivaEvent(string json, IntergrationInterface callback);
}

/// <summary>Where the host installs its current activity before the module sends anything.</summary>
public static class HostPlayer
{
    private static volatile IKivaHostActivity? currentActivity;

    public static IKivaHostActivity? CurrentActivity
    {
        get => currentActivity;
        set => currentActivity = value;
    }
}
