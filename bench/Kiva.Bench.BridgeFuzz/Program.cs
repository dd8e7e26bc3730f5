using System.Diagnostics;
using System.Globalization;
using Kiva.Bench.BridgeFuzz;
using Kiva.Engine;

// The bridge fuzzer run long: millions of mutated texts into both ends of the host bridge, beside a bare
// baseline (making the texts without reading them) so that the cost of reading shows as a ratio.
// Usage: [inputs per side, default 1000000] [seed, default 1]
var count = args.Length > 0 ? long.Parse(args[0], CultureInfo.InvariantCulture) : 1_000_000;
var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
Log.Enabled = false;

var baseline = Stopwatch.StartNew();
var mutator = new BridgeMutator(BridgeFuzzer.HostTexts, seed);
for (var i = 0L; i < count; i++) mutator.Next();
baseline.Stop();
Console.WriteLine($"baseline: {count:N0} texts made in {baseline.Elapsed.TotalSeconds:0.0} s");

var failed = false;
foreach (var (side, run) in new (string, Func<FuzzResult>)[]
         {
             ("module (replies, pushes)", () => BridgeFuzzer.FuzzModule(seed, count)),
             ("host (requests)", () => BridgeFuzzer.FuzzHost(seed, count)),
         })
{
    var watch = Stopwatch.StartNew();
    var result = run();
    watch.Stop();
    Console.WriteLine($"{side}: {result.Inputs:N0} texts in {watch.Elapsed.TotalSeconds:0.0} s " +
                      $"({watch.Elapsed / baseline.Elapsed:0.0}x the baseline), {result.Read:N0} still read, " +
                      $"{result.Records:N0} gave a record, {result.Escapes.Count} escaped");
    foreach (var escape in result.Escapes) Console.WriteLine("  " + escape);
    failed |= result.Escapes.Count > 0;
}
return failed ? 1 : 0;
