/*
 * Shows what skinned, animated figures add to a frame by timing the same scene with and without
 * them. Measure creates a fresh engine for each case, lets Build fill the scene, steps through the
 * warm-up and then times each further step, and Report prints the spread. The model is built once,
 * before any timing, and Build reads it from the shared glb variable.
 */
using System.Diagnostics;
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.Raylib;
using Kiva.ModelGen;
using Kiva.ModelGen.Avatar;

// Frame times of a portrait window with six skinned, animated figures beside the same scene without them.
// Run under a display: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Kiva.Bench.Skinning
var frames = args.Length > 0 ? int.Parse(args[0]) : 300;
const int Warmup = 30;
const int Figures = 6;

// Without a usable display backend the reason goes to the error stream and the exit code is 3, so
// a script can tell this from a finished run.
if (RaylibBackend.WhyUnavailable() is { } why)
{
    Console.Error.WriteLine(why);
    return 3;
}

var triangles = DressedFigure.TriangleCount();
var glb = DressedFigure.BuildGlb();
Console.WriteLine($"540x960, {frames} frames after {Warmup} to warm up; each figure {triangles} triangles");
Console.WriteLine($"{"scene",-22} {"min ms",8} {"median ms",10} {"max ms",8}");
Report("no figures", Measure(0));
Report($"{Figures} skinned figures", Measure(Figures));
return 0;

double[] Measure(int figureCount)
{
    var data = Directory.CreateTempSubdirectory("kiva-bench-").FullName;
    using var engine = new GameEngine(new EngineOptions
    {
        Title = "Kiva skinning benchmark",
        ScreenWidth = 540,
        ScreenHeight = 960,
        TargetFrameRate = 0,
        PersistentDataPath = data,
        ResourcesPath = data,
    }, new RaylibBackend());
    engine.Start();
    engine.Scenes.Register("Bench", _ => Build(figureCount));
    engine.Scenes.Load("Bench");
    // These frames are stepped but not timed, which keeps loading and first-use costs out of the
    // figures.
    engine.StepFrames(Warmup);
    var times = new double[frames];
    var clock = new Stopwatch();
    for (var i = 0; i < frames; i++)
    {
        clock.Restart();
        engine.Step();
        times[i] = clock.Elapsed.TotalMilliseconds;
    }
    Directory.Delete(data, true);
    return times;
}

void Build(int figureCount)
{
    var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
    var camera = cam.AddComponent<Camera>();
    camera.BackgroundColor = new Color(0.93f, 0.9f, 0.97f);
    camera.FieldOfView = 40;
    cam.Transform.Position = new Vector3(0, 1.6f, -5.5f);
    cam.Transform.LookAt(new Vector3(0, 0.9f, 0));
    AvatarLights.Create();
    var floor = new GameObject("Floor");
    floor.AddComponent<MeshRenderer>().Mesh = Primitives.Cylinder(2.5f, 0.05f, 40);
    // The empty case leaves only after camera, lights and floor exist, so the two measurements
    // differ by the figures alone.
    if (figureCount == 0) return;
    var model = GltfImporter.Load(glb, "BenchFigure.glb")!;
    var controller = AnimatorController.FromClips(model.Clips);
    controller.DefaultState = controller.Find("idle");
    for (var i = 0; i < figureCount; i++)
    {
        var figure = EngineObject.Instantiate(model.Root);
        // Three figures to a row, centred on x = 0: figure 4 stands at x = (1 - 1) * 0.8 = 0 and z
        // = 1 * 1.2.
        figure.Transform.Position = new Vector3((i % 3 - 1) * 0.8f, 0, (i / 3) * 1.2f);
        var animator = figure.AddComponent<Animator>();
        animator.Controller = controller;
        // Even figures idle and odd ones wave, and the last argument runs from 0 to 0.65 so that
        // no two figures get the same value.
        animator.Play(i % 2 == 0 ? "idle" : "wave", 0, i * 0.13f);
    }
}

void Report(string name, double[] times)
{
    // For an even count this takes the upper of the two middle values: index 150 of 300. At least
    // one time is needed.
    var sorted = times.Order().ToArray();
    Console.WriteLine($"{name,-22} {sorted[0],8:0.00} {sorted[sorted.Length / 2],10:0.00} {sorted[^1],8:0.00}");
}
