namespace Kiva.Engine;

/// <summary>A marked place of a scene where its page puts something at run time (an avatar, a prop), by group and index.</summary>
public sealed class SpawnPoint : Component
{
    public string Group { get; set; } = "";

    public int Index { get; set; }

    /// <summary>The active spawn points of a group in the loaded scenes, by index.</summary>
    public static IReadOnlyList<SpawnPoint> Of(string group) =>
        FindObjectsOfType<SpawnPoint>().Where(p => p.Group == group).OrderBy(p => p.Index).ToArray();
}
