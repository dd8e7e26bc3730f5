using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kiva.Engine;

// One physics frame (1/30 s: four sub-steps of integration, pair search and contacts) of N balls bouncing on N
// pads spread over a field, beside the bare all-against-all pair search over the same colliders' bounds for the
// same four sub-steps: what every pair would cost before any contact is even tested. Median of the frames.
// Usage: [frames per size, default 120] [sizes, default 100,400,1600].
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 120;
var sizes = args.Length > 1 ? args[1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray() : [100, 400, 1600];
Log.WriteToConsole = false;

Console.WriteLine($"{"colliders",10} {"world ms",10} {"all-pairs ms",13} {"ratio",7}");
foreach (var n in sizes)
{
    using var engine = new GameEngine(new EngineOptions
    {
        PersistentDataPath = Directory.CreateTempSubdirectory("kiva-bench-physics-").FullName,
        Clock = new ManualClock(),
    }, new HeadlessBackend());
    engine.Scenes.Register("Field", _ => Field(n));
    engine.Scenes.Load("Field");
    engine.Step();
    var world = engine.GetSystem<PhysicsWorld>();
    // Warm both up first, so the first size is not measured while the code is still being compiled.
    for (var f = 0; f < 30; f++)
    {
        world.Simulate(1 / 30f);
        AllPairs(world.Colliders);
    }
    var ours = new List<double>();
    var bare = new List<double>();
    for (var f = 0; f < frames; f++)
    {
        var watch = Stopwatch.StartNew();
        world.Simulate(1 / 30f);
        ours.Add(watch.Elapsed.TotalMilliseconds);
        watch.Restart();
        var overlapping = 0;
        for (var step = 0; step < 4; step++) overlapping += AllPairs(world.Colliders);
        bare.Add(watch.Elapsed.TotalMilliseconds);
        GC.KeepAlive(overlapping);
    }
    var (o, b) = (Median(ours), Median(bare));
    Console.WriteLine($"{world.Colliders.Count,10} {o,10:0.000} {b,13:0.000} {b / o,7:0.0}");
}
Console.WriteLine("ratio = all-pairs search alone / our whole physics frame; above 1 the world is cheaper than the bare search");
return;

static void Field(int n)
{
    var side = (int)MathF.Ceiling(MathF.Sqrt(n));
    for (var i = 0; i < n; i++)
    {
        var at = new Vector3(i % side * 3f, 0, i / side * 3f);
        var pad = new GameObject("Pad");
        pad.Transform.Position = at;
        pad.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        var ball = new GameObject("Ball");
        ball.Transform.Position = at + new Vector3(0, 0.5f + i % 7 * 0.1f, 0);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.1f;
        sphere.Bounciness = 0.9f;
        ball.AddComponent<Rigidbody>();
    }
}

static int AllPairs(IReadOnlyList<Collider> colliders)
{
    var bounds = new Bounds[colliders.Count];
    for (var i = 0; i < bounds.Length; i++) bounds[i] = colliders[i].Bounds;
    var overlapping = 0;
    for (var i = 0; i < bounds.Length; i++)
    for (var j = i + 1; j < bounds.Length; j++)
        if (Overlap(bounds[i], bounds[j])) overlapping++;
    return overlapping;
}

static bool Overlap(Bounds a, Bounds b) =>
    a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted[sorted.Length / 2];
}
