namespace Kiva.Engine;

/// <summary>
/// One running engine: scene graph, time, input, settings, resources and the frame loop over a backend. The
/// engine being stepped is <see cref="Current"/>; objects and static helpers use it. Everything runs on the
/// thread that steps it, except <see cref="Post"/> and <see cref="SendMessageToObject"/>, which any thread may call.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private static GameEngine? current;

    private readonly Dictionary<Type, EngineSystem> systems = new();
    private readonly MainThreadQueue mainThreadQueue = new();
    private readonly List<AsyncOperation> pendingUnloads = new();
    private float fixedAccumulator;
    private bool started;
    private string? screenshotAtQuit;

    public GameEngine(EngineOptions? options = null, IPlatformBackend? backend = null)
    {
        Options = options ?? new EngineOptions();
        Backend = backend ?? new HeadlessBackend();
        current = this;
        MainThreadId = Environment.CurrentManagedThreadId;
        Time = new FrameTime(Options.Clock ?? (Backend.IsHeadless ? new ManualClock() : new RealClock()), Options.TargetFrameRate);
        App = new AppState(this, Options);
        Screen = new ScreenState(Options.ScreenWidth, Options.ScreenHeight);
        Settings = new SettingsStore(Path.Combine(App.PersistentDataPath, Options.SettingsFileName));
        Resources = new BuiltinResources(Options.ResourcesPath ?? DataPaths.DefaultResourcesPath());
        UI.UiResources.Register(Resources);
        Input = new InputState(Backend.Input);
        Lifecycle = new ComponentLifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The engine being run; set when one is created.</summary>
    public static GameEngine Current => current ?? throw new InvalidOperationException("No engine is running");

    public static GameEngine? CurrentOrNull => current;

    public EngineOptions Options { get; }
    public IPlatformBackend Backend { get; }
    public FrameTime Time { get; }
    public AppState App { get; }
    public ScreenState Screen { get; }
    public SettingsStore Settings { get; }
    public BuiltinResources Resources { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public RenderWorld Rendering { get; } = new();
    public FrameLoop Loop { get; } = new();

    internal ComponentLifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }

    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public bool QuitRequested { get; private set; }

    /// <summary>True while a frame is being stepped.</summary>
    internal bool InFrame { get; private set; }

    public bool HasQuit { get; private set; }

    /// <summary>The system of that type, created and attached on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var system = new T { Engine = this };
        systems[typeof(T)] = system;
        system.Attach();
        return system;
    }

    public bool TryGetSystem<T>(out T? system) where T : EngineSystem
    {
        var found = systems.TryGetValue(typeof(T), out var s);
        system = s as T;
        return found;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame.</summary>
    public void Post(Action action) => mainThreadQueue.Post(action);

    /// <summary>Work posted for the start of the next frame that has not run yet.</summary>
    public int PendingPosts => mainThreadQueue.Count;

    /// <summary>
    /// Calls the named method on the components of the active object with that name: at once on the main
    /// thread, or at the start of the next frame from another thread.
    /// </summary>
    public void SendMessageToObject(string objectName, string methodName, string argument)
    {
        void Deliver()
        {
            var target = GameObject.Find(objectName);
            if (target is null)
            {
                Log.Warning($"SendMessage: no object named {objectName}");
                return;
            }
            target.SendMessage(methodName, argument, requireReceiver: true);
        }

        if (IsMainThread) Deliver();
        else Post(Deliver);
    }

    /// <summary>Starts the backend (opens the window); called by the first frame if not before.</summary>
    public void Start()
    {
        if (started) return;
        started = true;
        current = this;
        Backend.Start(this);
    }

    /// <summary>Runs one whole frame.</summary>
    public void Step()
    {
        if (HasQuit) return;
        Start();
        current = this;
        InFrame = true;
        Time.BeginFrame();
        Scenes.StepAsync();
        Input.Sample(Time.UnscaledTime, Time.UnscaledDeltaTime);
        mainThreadQueue.Drain();
        Loop.Run(FramePhase.Input);
        Loop.Run(FramePhase.Pointer);
        RunFixedSteps();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        Routines.Step();
        Loop.Run(FramePhase.AfterUpdate);
        Loop.Run(FramePhase.Animation);
        Lifecycle.RunLateUpdate();
        Loop.Run(FramePhase.AfterLateUpdate);
        try
        {
            Backend.RenderFrame(this);
        }
        catch (Exception e)
        {
            Log.Error("Drawing the frame failed");
            Log.Exception(e);
        }
        Routines.StepEndOfFrame();
        Loop.Run(FramePhase.EndOfFrame);
        Lifecycle.ProcessDestroyQueue();
        CompleteUnloads();
        Settings.SaveIfDirty();
        Scenes.ApplyPending();
        Time.EndFrame();
        InFrame = false;
        if (Backend.CloseRequested) QuitRequested = true;
    }

    private void RunFixedSteps()
    {
        fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime && steps < 8)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            Time.FixedTime += Time.FixedDeltaTime;
            Lifecycle.RunFixedUpdate();
            Loop.Run(FramePhase.Physics);
            steps++;
        }
        if (steps == 8) fixedAccumulator = 0;
    }

    /// <summary>Steps <paramref name="frames"/> frames, or fewer if the engine quits.</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames && !QuitRequested; i++) Step();
    }

    /// <summary>Runs frames until quit (or <paramref name="maxFrames"/>), then shuts down. A screenshot of the last frame is written when asked.</summary>
    public void Run(int? maxFrames = null, string? screenshotPath = null)
    {
        screenshotAtQuit = screenshotPath;
        var frames = 0;
        while (!QuitRequested)
        {
            if (maxFrames is { } max && frames == max - 1 && screenshotAtQuit is not null)
                Backend.RequestScreenshot(screenshotAtQuit);
            Step();
            frames++;
            if (maxFrames is { } limit && frames >= limit) break;
        }
        Shutdown();
    }

    /// <summary>Ends the run after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Quit steps for every component, then every object is destroyed and the settings saved.</summary>
    public void Shutdown()
    {
        if (HasQuit) return;
        current = this;
        QuitRequested = true;
        Lifecycle.Shutdown();
        foreach (var s in systems.Values)
        {
            try
            {
                s.Detach();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        Settings.Save();
        HasQuit = true;
    }

    /// <summary>Releases unreferenced built-in assets; the operation completes at the end of this frame.</summary>
    public AsyncOperation UnloadUnusedAssets()
    {
        var op = new AsyncOperation();
        pendingUnloads.Add(op);
        return op;
    }

    private void CompleteUnloads()
    {
        if (pendingUnloads.Count == 0) return;
        Resources.UnloadUnused();
        var ops = pendingUnloads.ToArray();
        pendingUnloads.Clear();
        foreach (var op in ops) op.Complete();
    }

    public void Dispose()
    {
        Shutdown();
        Backend.Dispose();
        if (current == this) current = null;
    }
}
