using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kiva.BundlePacker;

/// <summary>
/// What to pack: for one app version, a list of releases (resource versions), each naming its bundles (a
/// sub-path, the source files it holds and the bundles it needs) and its loose files (texts read as they are,
/// optionally enciphered). Source paths are relative to the plan's folder of sources.
/// </summary>
public sealed record PackPlan
{
    public string AppVersion { get; init; } = "1.0.0";

    /// <summary>Written into every manifest entry; fixed so that the same sources give the same bytes.</summary>
    public long CreateDate { get; init; }

    public List<ReleasePlan> Releases { get; init; } = new();

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public static PackPlan Read(string path) =>
        JsonSerializer.Deserialize<PackPlan>(File.ReadAllText(path), Json) ?? throw new InvalidDataException($"{path} holds no plan");

    public ReleasePlan Release(int version) =>
        Releases.FirstOrDefault(r => r.Version == version) ?? throw new InvalidDataException($"the plan has no release {version}");

    public ReleasePlan Latest => Releases.MaxBy(r => r.Version) ?? throw new InvalidDataException("the plan has no release");
}

public sealed record ReleasePlan
{
    public int Version { get; init; }
    public List<BundlePlan> Bundles { get; init; } = new();
    public List<LooseFilePlan> Files { get; init; } = new();
}

/// <summary>One bundle: its sub-path without ".ab" ("ui/notice_card"), its source files and the bundles it needs (sub-paths too).</summary>
public sealed record BundlePlan
{
    public string Name { get; init; } = string.Empty;
    public List<string> Sources { get; init; } = new();
    public List<string> Dependencies { get; init; } = new();
}

/// <summary>A file placed as it is (a text), under its source path; enciphered texts carry the marker and AES cipher text.</summary>
public sealed record LooseFilePlan
{
    public string Source { get; init; } = string.Empty;
    public bool Encipher { get; init; }
}
