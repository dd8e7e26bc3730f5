using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

// The square's baseline: the window library alone draws the same skinned models (each avatar's body and outfit
// pieces, six avatars) its simplest way: one model per file, its skeleton posed each frame on the CPU from the
// avatar clip file, then drawn; a piece whose skeleton does not match the clips is drawn as it stands.
// Arguments: FRAMES CLIPS_FILE then one AVATAR argument per avatar: its model files joined by "|".
var frames = int.Parse(args[0]);
var clipFile = args[1];
var avatars = args.Skip(2).Select(a => a.Split('|', StringSplitOptions.RemoveEmptyEntries)).ToArray();
const int Warmup = 30;

Rl.SetTraceLogLevel(TraceLogLevel.Warning);
Rl.SetConfigFlags(ConfigFlags.Msaa4xHint);
Rl.InitWindow(540, 960, "square baseline");
var camera = new Camera3D(new Vector3(0, 6, -10), new Vector3(0, 0, 1.7f), Vector3.UnitY, 7.2f, CameraProjection.Orthographic);
var models = new Dictionary<string, Model>(StringComparer.Ordinal);
foreach (var file in avatars.SelectMany(a => a).Distinct()) models[file] = Rl.LoadModel(file);
var clipCount = 0;
unsafe
{
    var clips = Rl.LoadModelAnimations(clipFile, ref clipCount);
    var places = new[] { new Vector3(0, 0, 0), new(-1.3f, 0, 1.5f), new(1.3f, 0, 1.5f), new(-1.45f, 0, 3.1f), new(0, 0, 3.4f), new(1.45f, 0, 3.1f) };
    var animated = 0;
    var times = new List<double>();
    var clock = new Stopwatch();
    for (var f = 0; f < Warmup + frames; f++)
    {
        clock.Restart();
        Rl.BeginDrawing();
        Rl.ClearBackground(Color.SkyBlue);
        Rl.BeginMode3D(camera);
        for (var i = 0; i < avatars.Length; i++)
        {
            foreach (var file in avatars[i])
            {
                var model = models[file];
                if (clipCount > 0 && Rl.IsModelAnimationValid(model, clips[i % clipCount]))
                {
                    var clip = clips[i % clipCount];
                    Rl.UpdateModelAnimation(model, clip, (f + i * 7) % Math.Max(1, clip.FrameCount));
                    if (f == 0) animated++;
                }
                Rl.DrawModel(model, places[i % places.Length], 1f, Color.White);
            }
        }
        Rl.EndMode3D();
        Rl.EndDrawing();
        if (f >= Warmup) times.Add(clock.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    Console.WriteLine($"baseline pieces {avatars.Sum(a => a.Length)} animated {animated} median-ms {times[times.Count / 2]:F3}");
}
Rl.CloseWindow();
