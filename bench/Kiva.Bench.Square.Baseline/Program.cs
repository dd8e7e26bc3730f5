using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Kiva.Bench.Square.Baseline;
using Rl = Raylib_cs.Raylib;

// The square's baseline: the window library alone draws the same skinned models (each avatar's body and outfit
// pieces, six avatars) its simplest way: one model per file, its skeleton posed each frame on the CPU from the
// avatar clip file's actions (copied into the model's file, see ClipMerge), then drawn.
// Arguments: CLIPS_FILE then one AVATAR argument per avatar: its model files joined by "|".
// It says "ready" once loaded, then on each line "run N" draws N frames and answers with the processor time its
// threads took and each frame's time, in milliseconds ("times CPU T1 T2 ..."), until "quit": the benchmark
// interleaves these runs with its own.
var clipFile = args[0];
var avatars = args.Skip(1).Select(a => a.Split('|', StringSplitOptions.RemoveEmptyEntries)).ToArray();

Rl.SetTraceLogLevel(TraceLogLevel.Error);
Rl.SetConfigFlags(ConfigFlags.Msaa4xHint);
Rl.InitWindow(540, 960, "square baseline");
var camera = new Camera3D(new Vector3(0, 6, -10), new Vector3(0, 0, 1.7f), Vector3.UnitY, 7.2f, CameraProjection.Orthographic);
var merged = Directory.CreateTempSubdirectory("kiva-square-baseline-").FullName;
var models = new Dictionary<string, (Model Model, ModelAnimation[] Clips)>(StringComparer.Ordinal);
var places = new[] { new Vector3(0, 0, 0), new(-1.3f, 0, 1.5f), new(1.3f, 0, 1.5f), new(-1.45f, 0, 3.1f), new(0, 0, 3.4f), new(1.45f, 0, 3.1f) };
unsafe
{
    foreach (var file in avatars.SelectMany(a => a).Distinct())
    {
        var withClips = ClipMerge.WithClips(file, clipFile, merged);
        var count = 0;
        var clips = Rl.LoadModelAnimations(withClips, ref count);
        models[file] = (Rl.LoadModel(withClips), new ReadOnlySpan<ModelAnimation>(clips, count).ToArray());
    }
    Directory.Delete(merged, true);
    var frame = 0;
    var animated = 0;

    void DrawFrame()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Color.SkyBlue);
        Rl.BeginMode3D(camera);
        for (var i = 0; i < avatars.Length; i++)
        {
            foreach (var file in avatars[i])
            {
                var (model, clips) = models[file];
                if (clips.Length > 0 && Rl.IsModelAnimationValid(model, clips[i % clips.Length]))
                {
                    var clip = clips[i % clips.Length];
                    Rl.UpdateModelAnimation(model, clip, (frame + i * 7) % Math.Max(1, clip.FrameCount));
                    if (frame == 0) animated++;
                }
                Rl.DrawModel(model, places[i % places.Length], 1f, Color.White);
            }
        }
        Rl.EndMode3D();
        Rl.EndDrawing();
        frame++;
    }

    DrawFrame();
    Console.WriteLine($"ready pieces {avatars.Sum(a => a.Length)} animated {animated}");
    var clock = new Stopwatch();
    while (Console.ReadLine() is { } line && line.StartsWith("run ", StringComparison.Ordinal))
    {
        var times = new double[int.Parse(line[4..], CultureInfo.InvariantCulture)];
        var processor = Process.GetCurrentProcess().TotalProcessorTime;
        for (var f = 0; f < times.Length; f++)
        {
            clock.Restart();
            DrawFrame();
            times[f] = clock.Elapsed.TotalMilliseconds;
        }
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - processor).TotalMilliseconds;
        Console.WriteLine($"times {cpu.ToString("F1", CultureInfo.InvariantCulture)} " + string.Join(' ', times.Select(t => t.ToString("F3", CultureInfo.InvariantCulture))));
    }
}
Rl.CloseWindow();
