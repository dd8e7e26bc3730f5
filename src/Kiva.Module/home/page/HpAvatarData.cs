using _Scripts.Logic;
using Net.Http;

namespace Logic.UI.HomePage;

/// <summary>The square list of one load: the user's own entry and the others in the server's order.</summary>
public sealed class HpAvatarData
{
    public Mapi.SquareAvatarData? SelfFullAvatarData { get; private set; }

    public List<Mapi.SquareAvatarData> OtherFullAvatarData { get; } = [];

    /// <summary>The own entry is the first whose uid is the session's; every entry with another uid is someone else.</summary>
    public HpAvatarData SetAvatarData(IEnumerable<Mapi.SquareAvatarData> list)
    {
        var self = PlayerDataManager.Instance.PlayerGameConfig?.uid;
        foreach (var entry in list)
        {
            if (entry.uid == self) SelfFullAvatarData ??= entry;
            else OtherFullAvatarData.Add(entry);
        }
        return this;
    }
}

/// <summary>How a load asks for the square, sent as the "update" tag.</summary>
public enum RefreshAvatarData
{
    None = 0,
    Refresh = 1,
    NotRefresh = 2,
}
