using Kiva.Engine;

namespace Kiva.Host;

/// <summary>
/// The servers of the host, started off the main thread so that the window opens and draws its first frame without
/// them: the content server, which the module's content hosts lead to, starts at once and is waited for before the
/// module boots (<see cref="Content"/>); the app server the host signs its user in to and the battle server beside
/// it start when <see cref="BeginAppServers"/> says so (after the first frame) or when first needed, and whatever
/// needs them (the module's requests, on the host's callback thread) waits for <see cref="AppServer"/>.
/// </summary>
public sealed class LocalServers : IDisposable
{
    private readonly TaskCompletionSource go = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task<(AppServerLink App, BattleServerLink? Battle)> start;
    private readonly Task<ContentServerLink> content;

    private LocalServers(HostOptions options, string dataDir)
    {
        start = go.Task.ContinueWith(_ => StartAppAndBattle(options, dataDir), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
        content = Task.Run(() => ContentServerLink.Open(options.ContentRoot, running: !options.ContentOff));
    }

    /// <summary>Starts the content server on the pool; the app server (or the sign-in to the outside one of the options) waits for its turn.</summary>
    public static LocalServers Start(HostOptions options, string dataDir) => new(options, dataDir);

    /// <summary>Lets the app and battle servers start on the pool.</summary>
    public void BeginAppServers() => go.TrySetResult();

    /// <summary>Lets them start once the engine has drawn its first frame, which then need not share the machine with them.</summary>
    public void BeginAfterFirstFrame(GameEngine engine)
    {
        const string Step = "Host: start the app and battle servers";
        engine.Loop.Add(FramePhase.EndOfFrame, Step, () =>
        {
            BeginAppServers();
            engine.Loop.Remove(FramePhase.EndOfFrame, Step);
        });
    }

    private static (AppServerLink, BattleServerLink?) StartAppAndBattle(HostOptions options, string dataDir)
    {
        var app = AppServerLink.Open(options.User, dataDir, options.AppServer, options.AppServerKey);
        try
        {
            var battle = BattleServerLink.Start(app);
            if (battle is not null) Console.WriteLine(JoinLine(app.Address, battle.Gateway, Path.Combine(dataDir, AppServerLink.InProcessFolder, Kiva.Servers.AppServer.Auth.HostKey.FileName)));
            return (app, battle);
        }
        catch
        {
            app.Dispose();
            throw;
        }
    }

    /// <summary>What the program prints once its own servers are up: where they are and how a second program joins them.</summary>
    public static string JoinLine(Uri app, string battleGateway, string hostKeyFile) =>
        $"Kiva: app server {app.AbsoluteUri.TrimEnd('/')}, battle server {battleGateway}; another program joins them with: --join {app.AbsoluteUri.TrimEnd('/')} {hostKeyFile}";

    /// <summary>Done when the app and battle servers are up, or when starting them failed.</summary>
    public Task Started => start;

    /// <summary>The content server, waited for; throws what stopped it from starting.</summary>
    public ContentServerLink Content => content.GetAwaiter().GetResult();

    /// <summary>The signed-in app server, started if it was not yet and waited for; null when it could not start.</summary>
    public AppServerLink? AppServer
    {
        get
        {
            BeginAppServers();
            return Settled(start).App;
        }
    }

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
        if (!go.Task.IsCompleted) return;
        var (app, battle) = Settled(start);
        battle?.Dispose();
        app?.Dispose();
    }
}
