using AvatarModule.Scripts.Model;

namespace NativeBridge.Logics;

/// <summary>What the registration end card hands to the host: the answers, the new avatar and its snapshot.</summary>
public sealed class GameAppUploadAvatarInfoData
{
    public string key = "info";

    /// <summary>Whole seconds since 1970-01-01 00:00, in decimal.</summary>
    public string? birthday;

    public string? nickname;

    /// <summary>1 female, 2 male, 0 none.</summary>
    public int gender;

    public string[] selectedTags = [];

    public CustomizeObject? avatarData;

    public string? avatarSnapshotImg;

    public string? actionId;

    public string ToCombinedTagsString() => string.Join(":", selectedTags);

    /// <summary>The record as one flat map of texts: the tags joined with ":", the avatar in its combined form.</summary>
    public Dictionary<string, string> GetData() => new()
    {
        ["birthday"] = birthday ?? string.Empty,
        ["nickname"] = nickname ?? string.Empty,
        ["gender"] = gender.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["avatarSnapshotImg"] = avatarSnapshotImg ?? string.Empty,
        ["actionId"] = actionId ?? string.Empty,
        ["selectedTags"] = ToCombinedTagsString(),
        ["avatarData"] = avatarData?.ToCombinedString() ?? string.Empty,
    };
}
