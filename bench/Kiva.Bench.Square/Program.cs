using System.Diagnostics;
using System.Globalization;
using _Scripts.Logic.Config;
using Kiva.Bench.Square;
using Kiva.Engine;
using Kiva.Engine.Catalog;
using Kiva.Engine.Raylib;
using Kiva.Host;
using Logic.Applications;
using Logic.UI.HomePage;

// Frame times of the square with six dressed avatars playing their actions, in the program's own window with its
// servers in-process, beside the window library alone drawing the same skinned models its simplest way (a
// process of its own: bench/Kiva.Bench.Square.Baseline). The two take turns, a run of frames each per round (who
// goes first alternates, each run after a few unmeasured frames), so that the machine's load falls on both alike.
// Prints each round, then both medians over all rounds and their ratio.
// Run under a display: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Kiva.Bench.Square
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7;
const int Rewarm = 15;

if (RaylibBackend.WhyUnavailable() is { } why)
{
    Console.Error.WriteLine(why);
    return 3;
}

var data = Directory.CreateTempSubdirectory("kiva-bench-square-").FullName;
var options = new HostOptions { DataDir = data };
using (var engine = new GameEngine(new EngineOptions { PersistentDataPath = data, TargetFrameRate = 0 }, new RaylibBackend()))
{
    DesktopHost.RegisterModule(engine);
    using var servers = LocalServers.Start(options, data);
    servers.BeginAfterFirstFrame(engine);
    engine.Start();
    using var host = new DesktopHost(engine, options, null, () => servers.AppServer, servers.Content);
    var square = OpenSquare(engine, host);
    var clips = Path.Combine(AppContext.BaseDirectory, "Resources", "Animations", "AvatarClips.glb");
    using var baseline = new BaselineProcess(BaselineProgram(), clips, square.RoleSettings.Select(ModelFiles).ToList());
    var allocatedPerFrame = new List<double>();
    FrameRun Ours(int n)
    {
        engine.StepFrames(Rewarm);
        var times = new double[n];
        var clock = new Stopwatch();
        var processor = Process.GetCurrentProcess().TotalProcessorTime;
        var allocated = GC.GetTotalAllocatedBytes();
        for (var i = 0; i < n; i++)
        {
            clock.Restart();
            engine.Step();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        allocatedPerFrame.Add((GC.GetTotalAllocatedBytes() - allocated) / 1024.0 / n);
        return new FrameRun(times, (Process.GetCurrentProcess().TotalProcessorTime - processor).TotalMilliseconds);
    }
    FrameRun Theirs(int n)
    {
        baseline.Run(Rewarm);
        return baseline.Run(n);
    }

    Console.WriteLine($"540x960, {rounds} rounds of {frames} frames each side after {Rewarm} unmeasured; {square.RoleSettings.Count} avatars; baseline {baseline.Ready}");
    Console.WriteLine($"{"round",5} {"square ms",10} {"baseline ms",12} {"ratio",6} {"square cpu ms",14} {"baseline cpu ms",16} {"ratio",6}");
    var ours = new List<FrameRun>();
    var theirs = new List<FrameRun>();
    for (var r = 0; r < rounds; r++)
    {
        // Who goes first alternates, so that neither always follows the other's run.
        if (r % 2 == 0) ours.Add(Ours(frames));
        theirs.Add(Theirs(frames));
        if (r % 2 == 1) ours.Add(Ours(frames));
        var (a, b) = (ours[^1], theirs[^1]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{r + 1,5} {a.Median,10:F2} {b.Median,12:F2} {a.Median / b.Median,6:F2} {a.ProcessorPerFrame,14:F2} {b.ProcessorPerFrame,16:F2} {a.ProcessorPerFrame / b.ProcessorPerFrame,6:F2}"));
    }
    var ratios = ours.Zip(theirs, (a, b) => a.Median / b.Median).Order().ToArray();
    var (squareMedian, baselineMedian) = (Stats.Median(ours.SelectMany(o => o.Times)), Stats.Median(theirs.SelectMany(t => t.Times)));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"median frame ms over all rounds: square (module, host, servers) {squareMedian:F2}, window library alone {baselineMedian:F2}; ratio {squareMedian / baselineMedian:F2}"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"ratio per round: median {Stats.Median(ratios):F2}, from {ratios[0]:F2} to {ratios[^1]:F2}; processor ms per frame: square {Stats.Median(ours.Select(o => o.ProcessorPerFrame)):F2}, window library alone {Stats.Median(theirs.Select(t => t.ProcessorPerFrame)):F2}; the square's process allocated {Stats.Median(allocatedPerFrame):F0} KiB per frame"));
}
Directory.Delete(data, true);
return 0;

static HomePageController OpenSquare(GameEngine engine, DesktopHost host)
{
    engine.Scenes.Load(StartupScene.SceneName);
    engine.StepFrames(5);
    host.Screen.PushView(50);
    var square = HomePageController.Instance;
    for (var i = 0; i < 3000 && !(square.RoleSettings.Count == 6 && square.RoleSettings.All(r => r.GameObject.ActiveSelf) && !square.IsLoading); i++) engine.Step();
    engine.GetSystem<ContentService>().WaitUntilIdle(TimeSpan.FromSeconds(30));
    engine.StepFrames(60);
    return square;
}

// The files of what an avatar wears: the body template and the model of every outfit row it has on.
static List<string> ModelFiles(RolePropertySetting role)
{
    var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
    var content = Path.Combine(AppContext.BaseDirectory, "content", "1");
    var d = role.Rig!.saveData;
    var files = new List<string> { Path.Combine(resources, "Prefabs", "Model", "AvatarCustom.glb") };
    foreach (var slot in new[] { d.HairSlot, d.OverallSlot, d.ClothSlot, d.PantSlot, d.ShoesSlot, d.CharmSlot })
        if (int.TryParse(slot, out var id) && OutfitConfig.GetData(id)?.resource is { } address && File.Exists(Path.Combine(content, address + ".glb")))
            files.Add(Path.Combine(content, address + ".glb"));
    return files;
}

static string BaselineProgram()
{
    var folder = System.Reflection.Assembly.GetExecutingAssembly().GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
        .Cast<System.Reflection.AssemblyMetadataAttribute>().First(a => a.Key == "BaselineFolder").Value!;
    return Path.Combine(folder, "Kiva.Bench.Square.Baseline.dll");
}
