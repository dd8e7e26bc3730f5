namespace Kiva.Host;

/// <summary>
/// The servers of the host, started off the main thread so that the window opens and draws its first frame
/// meanwhile: the content server, which the module's content hosts lead to, is waited for before the module boots
/// (<see cref="Content"/>); the app server the host signs its user in to and the battle server beside it are waited
/// for by what needs them (the module's requests, on the host's callback thread) through <see cref="AppServer"/>.
/// </summary>
public sealed class LocalServers : IDisposable
{
    private readonly Task<(AppServerLink App, BattleServerLink? Battle)> start;
    private readonly Task<ContentServerLink> content;

    private LocalServers(Task<(AppServerLink, BattleServerLink?)> start, Task<ContentServerLink> content)
    {
        this.start = start;
        this.content = content;
    }

    /// <summary>Starts them (or signs in to the outside app server of the options) on the pool.</summary>
    public static LocalServers Start(HostOptions options, string dataDir) => new(Task.Run(() => StartAppAndBattle(options, dataDir)),
        Task.Run(() => ContentServerLink.Open(options.ContentRoot, running: !options.ContentOff)));

    private static (AppServerLink, BattleServerLink?) StartAppAndBattle(HostOptions options, string dataDir)
    {
        var app = AppServerLink.Open(options.User, dataDir, options.AppServer, options.AppServerKey);
        try
        {
            return (app, BattleServerLink.Start(app));
        }
        catch
        {
            app.Dispose();
            throw;
        }
    }

    /// <summary>Done when the app and battle servers are up, or when starting them failed.</summary>
    public Task Started => start;

    /// <summary>The content server, waited for; throws what stopped it from starting.</summary>
    public ContentServerLink Content => content.GetAwaiter().GetResult();

    /// <summary>The signed-in app server, waited for; null when it could not start.</summary>
    public AppServerLink? AppServer => Settled(start).App;

    /// <summary>Why they could not start, once that is known.</summary>
    public Exception? Failure => start.IsFaulted ? start.Exception!.GetBaseException() : null;

    // What a start gave once it is over; the default when it failed (its exception is read through Failure or Content).
    private static T? Settled<T>(Task<T> task)
    {
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return default;
        }
    }

    public void Dispose()
    {
        Settled(content)?.Dispose();
        var (app, battle) = Settled(start);
        battle?.Dispose();
        app?.Dispose();
    }
}
