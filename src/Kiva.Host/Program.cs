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

using var engine = new GameEngine(new EngineOptions { PersistentDataPath = options.DataDir }, backend);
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
try
{
    engine.Start();
}
catch (BackendUnavailableException e)
{
    Console.Error.WriteLine($"Kiva: {e.Message}");
    return 3;
}
// The galleries run alone; the module runs inside the host, with the app server it signed in to.
AppServerLink? appServer = null;
if (options.Scene is null)
{
    try
    {
        appServer = AppServerLink.Open(options.User, engine.App.PersistentDataPath, options.AppServer, options.AppServerKey);
    }
    catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or HttpRequestException)
    {
        Console.Error.WriteLine($"Kiva: no app server: {e.Message}");
        return 3;
    }
}
using var link = appServer;
using var battleServer = appServer is null ? null : BattleServerLink.Start(appServer);
ContentServerLink? content = null;
if (options.Scene is null)
{
    try
    {
        content = ContentServerLink.Open(options.ContentRoot, running: !options.ContentOff);
    }
    catch (Exception e) when (e is IOException or InvalidOperationException)
    {
        Console.Error.WriteLine($"Kiva: no content server: {e.Message}");
        return 3;
    }
}
using var contentServer = content;
using var host = options.Scene is null ? new DesktopHost(engine, options, appServer: appServer, content: content) : null;
engine.Scenes.Load(start);
if (options.SelfTest is "api" && host is not null)
    return new Kiva.Host.SelfTest.ApiSelfTest(Console.Out).Run(engine, host);
if (options.SelfTest is "scene" && host is not null)
{
    using var sceneServers = SceneServerLink.Start(appServer, host.Session);
    return new Kiva.Host.SelfTest.SceneLinkSelfTest(Console.Out).Run(engine, host, sceneServers);
}
ScriptPlayer? player = null;
try
{
    if (options.InputScript is not null || options.ShotsAt.Count > 0)
        player = new ScriptPlayer(engine, script, options.ShotsAt, host, quitWhenDone: options.Frames is null);
}
catch (InputScriptException e)
{
    return ScriptFailed(e);
}
using var scripted = player;
engine.Run(options.Frames, options.Screenshot);
return player?.Finish() is { } failure ? ScriptFailed(failure) : 0;

int ScriptFailed(InputScriptException e)
{
    Console.Error.WriteLine($"Kiva: {e.Message}");
    frameLog?.Write(e.Message);
    return 4;
}
