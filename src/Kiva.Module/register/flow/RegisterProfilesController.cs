using System.Text.Json;
using Infrastructure;
using Kiva.Engine;
using Logic.Applications;

namespace Logic.UI.Register.Controller;

/// <summary>
/// Holds the registration answers and keeps them in the settings store under "RegisterDataKey" as JSON. Every
/// change is saved at once, so a user who leaves the flow anywhere finds the answers again on the next entry.
/// </summary>
public sealed class RegisterProfilesController : SingletonPersistent<RegisterProfilesController>
{
    public const string RegisterDataKey = "RegisterDataKey";

    public enum SexEnum
    {
        Unknown = 0,
        Female = 1,
        Male = 2,
    }

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    private RegisterData? userData;

    public RegisterData UserData
    {
        get
        {
            if (userData is null)
            {
                userData = new RegisterData();
                userData.Reset();
            }
            return userData;
        }
    }

    /// <summary>Reads the answers back from the settings store; unreadable text counts as none saved.</summary>
    public void LoadData()
    {
        var saved = ReadSaved(Prefs.GetString(RegisterDataKey, string.Empty));
        UserData.Reset();
        UserData.UpdateFromLocal(saved);
    }

    public void Save()
    {
        if (userData is null) return;
        Prefs.SetString(RegisterDataKey, JsonSerializer.Serialize(userData, Json));
        Prefs.Save();
    }

    /// <summary>Forgets the answers, in memory and in the settings store, and saves the store at once.</summary>
    public void Clear()
    {
        userData?.Reset();
        Prefs.DeleteKey(RegisterDataKey);
        Prefs.Save();
    }

    public void SaveStep(int step)
    {
        UserData.Step = step;
        Save();
    }

    public void SaveSex(SexEnum sex)
    {
        UserData.Sex = sex;
        Save();
    }

    public void SaveNickname(string nickname)
    {
        UserData.Nickname = nickname;
        Save();
    }

    public void SaveBirthDay(int year, int month, int day, int minAge, int maxAge)
    {
        UserData.UpdateBirthdayData(year, month, day, minAge, maxAge);
        Save();
    }

    public void SaveTags(string?[]? localTags, IReadOnlyDictionary<string, int>? remoteTags)
    {
        UserData.UpdateLocalMemberTags(localTags, remoteTags);
        Save();
    }

    public void SaveRegisterEndData(long registerTimeStamp, long registerNo)
    {
        UserData.UpdateRegisterEndData(registerTimeStamp, registerNo);
        Save();
    }

    public SexEnum GetSex(SexEnum defaultValue = SexEnum.Unknown) => UserData.Sex;

    public string GetNickname(string defaultValue = "") => UserData.Nickname;

    public string[] GetTags() => UserData.LocalMembersIds;

    public RegisterEndData GetRegisterEndData() => UserData.EndData;

    /// <summary>
    /// The saved record, or none when there is no text or it does not read as answers. Unreadable text goes
    /// to the error log (the debug word masked), so it is not lost when the next save replaces it.
    /// </summary>
    private static RegisterData? ReadSaved(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<RegisterData>(text, Json);
        }
        catch (Exception e)
        {
            Log.Error($"Saved registration answers could not be read ({e.GetType().Name}); starting afresh. They were: {PlayerPrefsMgr.MaskDebugWord(text)}");
            return null;
        }
    }
}
