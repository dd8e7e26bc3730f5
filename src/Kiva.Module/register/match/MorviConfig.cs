using System.Text.Json;
using _Scripts.Logic;
using Kiva.Engine;
using Logic.UI.HomePage;

namespace Logic.UI.Morvi;

/// <summary>The match page's numbering of the sex filter, shared with the square's gender filter.</summary>
public enum SexEnum
{
    Female = 0,
    Male = 1,
    UnSpecified = 2,
}

/// <summary>One interest tag of the match page: its name and its id on the app server.</summary>
public sealed class MorviTagData(string tagName, int tagId)
{
    private bool _selected;

    public bool Selected
    {
        get => _selected;
        set => _selected = value;
    }

    public string TagName { get; } = tagName;

    public int TagId { get; set; } = tagId;
}

/// <summary>What one user chose on the match page, as stored.</summary>
public sealed class MorviLocalData
{
    public int Sex = (int)SexEnum.UnSpecified;
    public List<string>? SelectedTagLocalIds = [];
}

/// <summary>
/// The match page's choices: the sex to look for and up to three of eight tags, kept per user of the device under
/// one settings key and turned into the app server's tag ids.
/// </summary>
public static class MorviConfig
{
    public const string MorviLocalDataKey = "MorviLocalDataKey";
    public const int MaxSelectTagsCount = 3;

    private static readonly (string LocalId, string Name, int RemoteId)[] Table =
    [
        ("1", "一起看剧", 5), ("2", "一起玩耍", 4), ("3", "想交朋友", 3), ("4", "同城优先", 1001),
        ("5", "经历丰富", 2), ("6", "超有个性", 1), ("7", "语音条选手", 1002), ("8", " 一起听歌", 6),
    ];

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static readonly Dictionary<string, MorviTagData> Data = Table.ToDictionary(t => t.LocalId, t => new MorviTagData(t.Name, t.RemoteId));

    private static SexEnum _sex = SexEnum.Female;
    private static string _uid = string.Empty;
    private static MorviLocalData _localData = new();
    private static Dictionary<string, MorviLocalData>? _localDatasDic = new();

    /// <summary>The sex filter; setting it saves the choices.</summary>
    public static SexEnum Sex
    {
        get => _sex;
        set
        {
            _sex = value;
            SaveLocalData();
        }
    }

    public static void ResetData()
    {
        _uid = string.Empty;
        _sex = SexEnum.Female;
        _localData = new MorviLocalData();
        _localDatasDic = new Dictionary<string, MorviLocalData>();
        foreach (var tag in Data.Values) tag.Selected = false;
    }

    /// <summary>Resets, then restores the current user's choices; the filter starts from the square's.</summary>
    public static void LoadLocalData()
    {
        ResetData();
        _uid = CPManager.Instance.GetPlayerConfigInfo()?.uid ?? string.Empty;
        _localData.Sex = Known(HomePageController.Instance.Gender);
        // The filter is the square's, with or without a stored record.
        _sex = (SexEnum)_localData.Sex;
        CPManager.Instance.GetHpSavedGenderBridge(reply => _localData.Sex = Known(reply.gender));
        var stored = GetLocalData();
        Debugger.Log("uid...." + _uid);
        if (stored is null) return;
        _localData.SelectedTagLocalIds = stored.SelectedTagLocalIds is { } ids ? [.. ids] : [];
        foreach (var (id, tag) in Data) tag.Selected = _localData.SelectedTagLocalIds.Contains(id);
    }

    public static void SaveLocalData()
    {
        _localData.Sex = (int)_sex;
        _localData.SelectedTagLocalIds = Data.Where(p => p.Value.Selected).Select(p => p.Key).ToList();
        _localDatasDic ??= new Dictionary<string, MorviLocalData>();
        if (_uid.Length > 0) _localDatasDic[_uid] = _localData;
        Prefs.SetString(MorviLocalDataKey, JsonSerializer.Serialize(_localDatasDic, Json));
        Prefs.Save();
    }

    public static MorviLocalData? GetLocalData()
    {
        Dictionary<string, MorviLocalData>? map;
        try
        {
            map = JsonSerializer.Deserialize<Dictionary<string, MorviLocalData>>(Prefs.GetString(MorviLocalDataKey, string.Empty) is { Length: > 0 } text ? text : "null", Json);
        }
        catch (JsonException)
        {
            return null;
        }
        _localDatasDic = map;
        if (map is not { Count: > 0 })
        {
            Debugger.Log("No Local MorviData Found.");
            return null;
        }
        if (_uid.Length > 0 && map.TryGetValue(_uid, out var record)) return record;
        Debugger.LogWarning("Not Found Local Data For Uid: " + _uid);
        return null;
    }

    /// <summary>A filter value of the square's numbering; anything else (the square's -1 before it knows) is unspecified.</summary>
    public static int Known(int gender) => gender is >= 0 and <= 2 ? gender : (int)SexEnum.UnSpecified;

    public static bool CheckSelectedStatusByLocalTagId(string localTagId) => Data.TryGetValue(localTagId, out var tag) && tag.Selected;

    public static Dictionary<string, MorviTagData> SelectedTagDatas => Data.Where(p => p.Value.Selected).ToDictionary(p => p.Key, p => p.Value);

    public static List<int> GetSelectedTagIds()
    {
        var ids = new List<int>();
        foreach (var tag in SelectedTagDatas.Values)
        {
            Debugger.Log("tags: " + tag.TagName);
            ids.Add(tag.TagId);
        }
        return ids;
    }

    public static void UpdateSelectedTag(string localTagId, bool selected)
    {
        if (!Data.TryGetValue(localTagId, out var tag)) return;
        tag.Selected = selected;
        SaveLocalData();
    }

    public static void UpdateTagId(string localTagId, int remoteTagId)
    {
        if (Data.TryGetValue(localTagId, out var tag)) tag.TagId = remoteTagId;
    }
}
