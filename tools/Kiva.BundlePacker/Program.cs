/*
 * Reads the options, packs the server's release first and then the optional packaged copy, both
 * from the same sources and cipher key. Returns 2 when a required option is missing and 0 on
 * success.
 */
using Kiva.BundlePacker;

// Packs a plan's latest release for the update server and, when asked, one release as the program's packed copy.
var args2 = args.ToList();
string? Option(string name)
{
    // A name that is absent, or last with nothing after it, gives null.
    var i = args2.IndexOf(name);
    return i >= 0 && i + 1 < args2.Count ? args2[i + 1] : null;
}

var planPath = Option("--plan");
var serverOut = Option("--server-out");
if (planPath is null || serverOut is null)
{
    Console.Error.WriteLine("usage: Kiva.BundlePacker --plan PLAN.json --server-out DIR [--packaged-out DIR --packaged-version N] [--verify-switch V] [--cipher-word WORD]");
    return 2;
}
var plan = PackPlan.Read(planPath);
// Sources are looked up beside the plan file, whatever the working directory.
var sources = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(planPath))!, "sources");
var key = Packer.CipherKey(Option("--cipher-word"));
var manifest = Packer.PackServer(sources, plan, serverOut, key, Option("--verify-switch"));
Console.WriteLine($"server: {Packer.ServerHotUpdateDir(serverOut)} (app {plan.AppVersion}, resources {manifest.version}, {manifest.assetDic.Count} files)");
if (Option("--packaged-out") is { } packaged)
{
    // Defaults to release 1, not the latest; a number the plan lacks throws, after the server's
    // files are already written.
    var version = int.Parse(Option("--packaged-version") ?? "1", System.Globalization.CultureInfo.InvariantCulture);
    var copy = Packer.PackPackaged(sources, plan, version, packaged, key);
    Console.WriteLine($"packaged: {Packer.PackagedHotUpdateDir(packaged)} (resources {copy.version}, {copy.assetDic.Count} files)");
}
return 0;
