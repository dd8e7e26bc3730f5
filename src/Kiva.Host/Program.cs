/*
 * Turns the command line into one run of the program and, self-tests aside, its exit code: 0 for a
 * good run, 2 for unusable options, folders, logs or scenes, 3 when a backend or server cannot
 * start, 4 for a failing input script. Checks that need no window come first; then the engine,
 * servers and host are built in that order, and the frame loop runs last. The using declarations
 * dispose in reverse, so the host goes before the servers, and the servers before the engine they
 * post to.
 */
using Kiva.Engine;
using Kiva.Engine.Raylib;
using Kiva.Galleries;
using Kiva.Host;
using Kiva.Host.Scripting;
using Logic.Applications;

var (options, error) = HostOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine($"Kiva: {error}");
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}

// Start-up work off the main thread: methods this program compiled on earlier starts are compiled again on
// other cores from a profile beside the program, and the large CJK font files are read on the pool.
System.Runtime.ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
Font.PreloadDefaults();
if (Kiva.Servers.Hosting.DataFolder.Problem(options.DataDir ?? DataPaths.DefaultPersistentDataPath()) is { } unusable)
{
    Console.Error.WriteLine($"Kiva: {unusable}");
    return 2;
}
IReadOnlyList<ScriptLine> script = [];
try
{
    if (options.InputScript is { } scriptFile) script = InputScript.Load(scriptFile);
}
catch (InputScriptException e)
{
    Console.Error.WriteLine($"Kiva: {e.Message}");
    return 4;
}

IPlatformBackend backend;
if (options.Headless || options.SelfTest is not null)
{
    backend = new HeadlessBackend();
}
else if (RaylibBackend.WhyUnavailable() is { } why)
{
    Console.Error.WriteLine($"Kiva: {why}");
    return 3;
}
else
{
    backend = new RaylibBackend();
}

// Opened before the engine, which reads its packed files, and so disposed after it: disposal
// deletes the folder those files are in.
using var hotUpdate = options.HotUpdate && options.Scene is null ? HotUpdateLink.Open() : null;
using var engine = new GameEngine(new EngineOptions { PersistentDataPath = options.DataDir, StreamingAssetsPath = hotUpdate?.StreamingAssets }, backend);
FrameLogFile? frameLog;
try
{
    frameLog = options.LogFile is null ? null : FrameLogFile.Open(options.LogFile, engine);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Kiva: --log {options.LogFile}: {e.Message}");
    return 2;
}
using var logCopy = frameLog;
GalleryScenes.RegisterAll(engine);
DesktopHost.RegisterModule(engine);
var start = options.Scene ?? StartupScene.SceneName;
if (!engine.Scenes.IsRegistered(start))
{
    Console.Error.WriteLine($"Kiva: no scene named {start}; known: {string.Join(", ", engine.Scenes.RegisteredNames.Order())}");
    return 2;
}
// The galleries run alone; the module runs inside the host, with the servers it talks to, which start beside
// the window and after its first frame: the module's requests wait for them on the host's callback thread.
using var servers = options.Scene is null ? LocalServers.Start(options, engine.App.PersistentDataPath) : null;
// A failed start posts a quit from the pool, so the Run below returns and the Failure check gives
// exit code 3, instead of the host running on without its servers.
servers?.Started.ContinueWith(_ => engine.Post(engine.Quit), TaskContinuationOptions.OnlyOnFaulted);
servers?.BeginAfterFirstFrame(engine);
try
{
    engine.Start();
}
catch (BackendUnavailableException e)
{
    Console.Error.WriteLine($"Kiva: {e.Message}");
    return 3;
}
// The model gallery dresses its avatars by address, from a content server of its own.
ContentServerLink? content = null;
if (servers is not null || options.Scene is ModelGalleryScene.SceneName)
{
    try
    {
        content = servers is null ? ContentServerLink.Open(options.ContentRoot) : servers.Content;
    }
    catch (Exception e) when (e is IOException or InvalidOperationException)
    {
        Console.Error.WriteLine($"Kiva: no content server: {e.Message}");
        return 3;
    }
}
// Owns only the server opened above for the gallery; the one taken from LocalServers is disposed
// there.
using var galleryContent = servers is null ? content : null;
if (galleryContent is not null) engine.GetSystem<Kiva.Engine.Catalog.ContentService>().RemoteBase = galleryContent.Address + "/" + ModelGalleryScene.ContentVersion;
using var host = options.Scene is null ? new DesktopHost(engine, options, null, () => servers!.AppServer, content) : null;
// Must precede the Load: the checker is placed by a handler on the Loaded event, which would miss
// a scene loaded earlier.
hotUpdate?.PlaceChecker(engine, host?.Screen);
engine.Scenes.Load(start);
if (options.SelfTest is "api" && host is not null)
    return new Kiva.Host.SelfTest.ApiSelfTest(Console.Out).Run(engine, host);
if (options.SelfTest is "scene" && host is not null)
{
    using var sceneServers = SceneServerLink.Start(servers!.AppServer, host.Session);
    return new Kiva.Host.SelfTest.SceneLinkSelfTest(Console.Out).Run(engine, host, sceneServers);
}
ScriptPlayer? player = null;
try
{
    // Screenshots alone also need a player, with an empty script. A given frame count decides when
    // the run ends, so the player then does not quit.
    if (options.InputScript is not null || options.ShotsAt.Count > 0)
        player = new ScriptPlayer(engine, script, options.ShotsAt, host, quitWhenDone: options.Frames is null);
}
catch (InputScriptException e)
{
    return ScriptFailed(e);
}
using var scripted = player;
engine.Run(options.Frames, options.Screenshot);
// Tested before the script's result, so a run that lost its servers gives 3 even if its script
// failed too.
if (servers?.Failure is { } notStarted)
{
    Console.Error.WriteLine($"Kiva: no app server: {notStarted.Message}");
    return 3;
}
return player?.Finish() is { } failure ? ScriptFailed(failure) : 0;

int ScriptFailed(InputScriptException e)
{
    Console.Error.WriteLine($"Kiva: {e.Message}");
    frameLog?.Write(e.Message);
    return 4;
}
