using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Host.Actions;
using Kiva.Host.Bridge;
using Kiva.Host.Screens;
using Logic.Applications;
using NativeBridge.Platforms;

namespace Kiva.Host;

/// <summary>
/// The desktop host app around the module, in the same process: it signs the user in, installs its activity
/// for the module's requests, answers them on its callback thread, pushes views and shows its own screens.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <param name="session">The signed-in session; by default the user of the options signs in afresh.</param>
    /// <param name="appServer">The app server the user signed in to; the relay goes there with its token.</param>
    /// <param name="content">The content server that the environments' content hosts lead to.</param>
    public DesktopHost(GameEngine engine, HostOptions options, HostSession? session = null, AppServerLink? appServer = null,
        ContentServerLink? content = null)
        : this(engine, options, session, appServer is null ? null : () => appServer, content)
    {
    }

    /// <param name="appServer">Waits for the app server (still starting, perhaps) and gives it, or null when it could not start.</param>
    public DesktopHost(GameEngine engine, HostOptions options, HostSession? session, Func<AppServerLink?>? appServer,
        ContentServerLink? content = null)
    {
        Engine = engine;
        Data = new HostData(engine.App.PersistentDataPath);
        var server = appServer is null ? null : new Lazy<AppServerLink?>(appServer);
        Session = session ?? (server is null
            ? HostSession.SignIn(options.User, options.Env, Data, engine.App.Version)
            : HostSession.SignedIn(options.User, new Lazy<string>(() => server.Value?.Token ?? string.Empty), options.Env, Data, engine.App.Version));
        User = new HostUserStore(Data, Session.Uid);
        Pictures = new PictureStore(Data.Uploads);
        Relay = new AppServerRelay(new Lazy<Uri?>(() => server?.Value?.Address ?? options.AppServer), () => Session.AccessToken);
        Pushes = new HostPushes(engine);
        Content = content;
        content?.Serve(engine);
        Screen = new HostScreen(engine, Session, Pushes, User, content);
        Actions = new HostActions(Session, Data, User, Pictures, Relay, Screen, () => (engine.Screen.Width, engine.Screen.Height));
        CallbackThread = new HostCallbackThread();
        Activity = new DesktopActivity(CallbackThread, Actions);
        HostPlayer.CurrentActivity = Activity;
        // No room is held: the recorded battle's room closed when it ended.
        if (options.Battle is { } battle) FightDataManager.Instance.SetIds(battle, -1);
        if (options.View is { } view) PushWhenStarted(view);
    }

    public GameEngine Engine { get; }
    public HostData Data { get; }
    public HostSession Session { get; }
    public HostUserStore User { get; }
    public PictureStore Pictures { get; }
    public AppServerRelay Relay { get; }
    public HostPushes Pushes { get; }
    public ContentServerLink? Content { get; }
    public HostScreen Screen { get; }
    public HostActions Actions { get; }
    public HostCallbackThread CallbackThread { get; }
    public DesktopActivity Activity { get; }

    /// <summary>Registers the module's scenes with the engine; its first scene is <see cref="StartupScene.SceneName"/>.</summary>
    public static void RegisterModule(GameEngine engine) => StartupScene.Register(engine);

    /// <summary>Waits until the callback thread has answered everything the module sent so far.</summary>
    public bool WaitForReplies(TimeSpan? timeout = null) => CallbackThread.WaitUntilIdle(timeout ?? TimeSpan.FromSeconds(20));

    // The push needs the module's first scene awake (its hub and bridge object): it goes out on the frame after the load.
    private void PushWhenStarted(int viewId)
    {
        void OnLoaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.Name != StartupScene.SceneName) return;
            Engine.Scenes.Loaded -= OnLoaded;
            Engine.Post(() => Screen.PushView(viewId));
        }

        Engine.Scenes.Loaded += OnLoaded;
    }

    public void Dispose()
    {
        if (ReferenceEquals(HostPlayer.CurrentActivity, Activity)) HostPlayer.CurrentActivity = null;
        CallbackThread.Dispose();
        Relay.Dispose();
        Pictures.Dispose();
    }
}
