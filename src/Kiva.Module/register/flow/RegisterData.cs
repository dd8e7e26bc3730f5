using System.Text.Json.Serialization;

namespace Logic.UI.Register.Controller;

/// <summary>
/// The registration answers as one JSON record: the step last shown, sex, nickname, birthday with the age window
/// it was chosen under, the ten tag slots with the server's tag ids, and the end card's number and time.
/// </summary>
public sealed class RegisterData
{
    public const int TagSlots = 10;

    public int Step { get; set; }

    public RegisterProfilesController.SexEnum Sex { get; set; }

    public string Nickname { get; set; } = string.Empty;

    /// <summary>Filled in place when read, so holders of the object see the saved values.</summary>
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public BirthDayData Birthday { get; } = new();

    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public RegisterEndData EndData { get; } = new();

    public string[] LocalMembersIds { get; set; } = EmptySlots();

    public Dictionary<string, int> RemoteMemberTags { get; set; } = new();

    public static string[] EmptySlots() => Enumerable.Repeat(string.Empty, TagSlots).ToArray();

    public void Reset()
    {
        Step = 0;
        Sex = RegisterProfilesController.SexEnum.Unknown;
        Nickname = string.Empty;
        Birthday.Reset();
        LocalMembersIds = EmptySlots();
        RemoteMemberTags.Clear();
        EndData.Update(0, 0);
    }

    /// <summary>Takes over what a saved record holds; nothing for none.</summary>
    public void UpdateFromLocal(RegisterData? local)
    {
        if (local is null) return;
        Step = local.Step;
        Sex = local.Sex;
        var b = local.Birthday;
        UpdateBirthdayData(b.year, b.month, b.day, b.minAge, b.maxAge);
        UpdateLocalMemberTags(local.LocalMembersIds, local.RemoteMemberTags);
        Nickname = local.Nickname ?? string.Empty;
        UpdateRegisterEndData(local.EndData.registerTimeStamp, local.EndData.registerNo);
    }

    /// <summary>Slot i takes the i-th given id (an absent one counts as empty); slots past the given ones keep
    /// theirs, ids past the tenth are dropped. Server ids are added or overwritten, never removed.</summary>
    public void UpdateLocalMemberTags(string?[]? localTags, IReadOnlyDictionary<string, int>? remoteTags)
    {
        if (localTags is not null)
            for (var i = 0; i < Math.Min(localTags.Length, TagSlots); i++) LocalMembersIds[i] = localTags[i] ?? string.Empty;
        if (remoteTags is null) return;
        foreach (var (name, id) in remoteTags) RemoteMemberTags[name] = id;
    }

    public void UpdateBirthdayData(int year, int month, int day, int minAge, int maxAge)
    {
        Birthday.year = year;
        Birthday.month = month;
        Birthday.day = day;
        Birthday.minAge = minAge;
        Birthday.maxAge = maxAge;
    }

    public void UpdateRegisterEndData(long timeStamp, long no) => EndData.Update(timeStamp, no);
}

/// <summary>The chosen birthday (-1 = not chosen) and the age window in force when it was saved (0 = none yet).</summary>
public sealed class BirthDayData
{
    [JsonInclude] public int year = -1;
    [JsonInclude] public int month = -1;
    [JsonInclude] public int day = -1;
    [JsonInclude] public int minAge;
    [JsonInclude] public int maxAge;

    public void Reset() => (year, month, day, minAge, maxAge) = (-1, -1, -1, 0, 0);
}

/// <summary>The end card's registration time (seconds from 1970 on the local clock) and number; 0 = none.</summary>
public sealed class RegisterEndData
{
    [JsonInclude] public long registerTimeStamp;
    [JsonInclude] public long registerNo;

    public void Update(long timeStamp, long no) => (registerTimeStamp, registerNo) = (timeStamp, no);
}

/// <summary>Declared beside the answers; the flow carries nothing in it.</summary>
public sealed class TagsConfig
{
    [JsonInclude] public string[] local = [];
    [JsonInclude] public Dictionary<string, int> remote = new();
}
