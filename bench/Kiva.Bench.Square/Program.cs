using System.Diagnostics;
using _Scripts.Logic.Config;
using Kiva.Engine;
using Kiva.Engine.Catalog;
using Kiva.Engine.Raylib;
using Kiva.Host;
using Logic.Applications;
using Logic.UI.HomePage;

// Frame times of the square with six dressed avatars playing their actions, in the program's own window with its
// servers in-process, beside the window library alone drawing the same skinned models its simplest way (a
// process of its own: bench/Kiva.Bench.Square.Baseline). Prints both medians and their ratio.
// Run under a display: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Kiva.Bench.Square
var frames = args.Length > 0 ? int.Parse(args[0]) : 300;
const int Warmup = 60;

if (RaylibBackend.WhyUnavailable() is { } why)
{
    Console.Error.WriteLine(why);
    return 3;
}

var data = Directory.CreateTempSubdirectory("kiva-bench-square-").FullName;
var (square, avatars) = MeasureSquare();
var baseline = MeasureBaseline(avatars);
Console.WriteLine($"540x960, {frames} frames after {Warmup} to warm up; {avatars.Count} avatars, {avatars.Sum(a => a.Count)} model pieces");
Console.WriteLine($"{"scene",-40} {"median ms",10}");
Console.WriteLine($"{"square (module, host, servers)",-40} {square,10:F3}");
Console.WriteLine($"{"window library alone, same models",-40} {baseline,10:F3}");
Console.WriteLine($"ratio {square / baseline:F2}");
Directory.Delete(data, true);
return 0;

(double Median, List<List<string>> Avatars) MeasureSquare()
{
    var options = new HostOptions { DataDir = data };
    using var engine = new GameEngine(new EngineOptions { PersistentDataPath = data, TargetFrameRate = 0 }, new RaylibBackend());
    DesktopHost.RegisterModule(engine);
    using var servers = LocalServers.Start(options, data);
    servers.BeginAfterFirstFrame(engine);
    engine.Start();
    using var host = new DesktopHost(engine, options, null, () => servers.AppServer, servers.Content);
    engine.Scenes.Load(StartupScene.SceneName);
    engine.StepFrames(5);
    host.Screen.PushView(50);
    var square = HomePageController.Instance;
    for (var i = 0; i < 3000 && !(square.RoleSettings.Count == 6 && square.RoleSettings.All(r => r.GameObject.ActiveSelf) && !square.IsLoading); i++) engine.Step();
    engine.GetSystem<ContentService>().WaitUntilIdle(TimeSpan.FromSeconds(30));
    engine.StepFrames(Warmup);
    var times = new double[frames];
    var clock = new Stopwatch();
    for (var i = 0; i < frames; i++)
    {
        clock.Restart();
        engine.Step();
        times[i] = clock.Elapsed.TotalMilliseconds;
    }
    Array.Sort(times);
    return (times[frames / 2], square.RoleSettings.Select(ModelFiles).ToList());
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

double MeasureBaseline(List<List<string>> avatars)
{
    var folder = System.Reflection.Assembly.GetExecutingAssembly().GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
        .Cast<System.Reflection.AssemblyMetadataAttribute>().First(a => a.Key == "BaselineFolder").Value!;
    var exe = Path.Combine(folder, "Kiva.Bench.Square.Baseline.dll");
    var clips = Path.Combine(AppContext.BaseDirectory, "Resources", "Animations", "AvatarClips.glb");
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
    foreach (var a in new[] { exe, frames.ToString(), clips }.Concat(avatars.Select(files => string.Join("|", files)))) start.ArgumentList.Add(a);
    using var child = Process.Start(start)!;
    var output = child.StandardOutput.ReadToEnd();
    child.WaitForExit();
    Console.WriteLine(output.Trim());
    var marker = output.IndexOf("median-ms ", StringComparison.Ordinal);
    return double.Parse(output[(marker + 10)..].Trim().Split()[0], System.Globalization.CultureInfo.InvariantCulture);
}
