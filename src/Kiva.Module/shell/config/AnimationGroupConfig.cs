using System.Text;

namespace _Scripts.Logic.Config;

/// <summary>A row of "3da_action_group": per stand position, the "|" alternatives of its action.</summary>
public sealed class AnimationGroupConfigData
{
    public const int Stands = 6;

    public int id;
    public string? name;
    public string? bgmusic;
    public string? groupanims;

    /// <summary>One clip address per stand: a random alternative's action, its main clip. An alternative that
    /// is no number stands for action 0.</summary>
    public List<string?> GetRoleGroupAnims() => GetRoleGroupAnims(Random.Shared);

    internal List<string?> GetRoleGroupAnims(Random random)
    {
        var line = new StringBuilder($">>>>播放的集体动作的Id:{id} 组合动作为:");
        var entries = (groupanims ?? "").Split(';');
        if (entries.Length != Stands) Debugger.LogError("角色的组合动作不是6个人的，请检查配置3da_action_group");
        var clips = new List<string?>(entries.Length);
        foreach (var entry in entries)
        {
            var choices = entry.Split('|');
            var chosen = choices[random.Next(choices.Length)].Trim();
            var clip = AnimationConfig.GetAnimData(ConfigNumbers.IntOrZero(chosen))?.mainaction;
            clips.Add(clip);
            line.Append(chosen).Append(':').Append(clip).Append(' ');
        }
        Debugger.Log("{0}", line);
        return clips;
    }
}

/// <summary>The group-action table "3da_action_group", filled once per process.</summary>
public static class AnimationGroupConfig
{
    public const string TableName = "3da_action_group";

    private static List<AnimationGroupConfigData> _list = [];

    public static IReadOnlyList<AnimationGroupConfigData> list => _list;

    public static bool IsHasData() => _list.Count > 0;

    public static void Deserialize(string? text)
    {
        if (IsHasData() || string.IsNullOrEmpty(text)) return;
        _list = ConfigRows.Parse<AnimationGroupConfigData>(TableName, text);
    }

    /// <summary>The clips of a group action chosen at random; an empty list while the table is empty.</summary>
    public static List<string?> GetRandomGroupConfigData() =>
        _list.Count == 0 ? [] : _list[Random.Shared.Next(_list.Count)].GetRoleGroupAnims();

    internal static void Reset() => _list = [];
}
