using Kiva.Engine.UI.Templates;
using System.Globalization;
using Battle.Lobby;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Battle.Ranking;

/// <summary>One ranked player, as a podium slot or a row: rank, name, value, picture and the follow button.</summary>
[TemplateComponent]
public sealed class RankItemController : Behaviour
{
    public const string EmptySlot = "虚位以待";
    public const string WinsPrefix = "胜利局数：";
    public const string WinRatePrefix = "胜率：";

    public Text? rankText;
    public GameObject? nameBadge;
    public Text? nameText;
    public Text? valueText;
    public Image? avatarImage;
    public GameObject? followImage;
    public Button? followButton;

    private bool _followAttached;

    /// <summary>The uid the follow action follows; none while the slot is empty.</summary>
    public string? Uid { get; private set; }

    public bool FollowAttached => _followAttached;

    protected override void Start() => AttachFollow();

    public void SetData(Rank entry, int tab)
    {
        Uid = entry.uid;
        if (rankText is not null) rankText.Value = entry.rank.ToString(CultureInfo.InvariantCulture);
        nameBadge?.SetActive(true);
        if (nameText is not null) nameText.Value = entry.nickname ?? string.Empty;
        if (valueText is not null) valueText.Value = ValueText(entry, tab);
        followImage?.SetActive(!entry.follow);
        // A slot emptied by an earlier list follows again once it shows a player.
        AttachFollow();
        if (!string.IsNullOrEmpty(entry.avatar) && entry.rank > 3 && avatarImage is not null) RemotePicture.Load(avatarImage, entry.avatar);
    }

    /// <summary>The value with its tab's prefix on the podium (ranks 1 to 3), bare below.</summary>
    public static string ValueText(Rank entry, int tab)
    {
        var prefix = entry.rank >= 4 ? string.Empty : tab == 0 ? WinsPrefix : WinRatePrefix;
        var value = tab == 0
            ? entry.combatCount.ToString(CultureInfo.InvariantCulture)
            : entry.winRate.ToString(CultureInfo.InvariantCulture) + "%";
        return prefix + value;
    }

    /// <summary>Empties a podium slot: no player, "虚位以待", no follow.</summary>
    public void HideData()
    {
        Uid = null;
        if (rankText is not null) rankText.Value = string.Empty;
        nameBadge?.SetActive(false);
        if (nameText is not null) nameText.Value = string.Empty;
        if (valueText is not null) valueText.Value = EmptySlot;
        followImage?.SetActive(false);
        if (followButton is not null && _followAttached) followButton.OnClick.RemoveListener(Follow);
        _followAttached = false;
    }

    /// <summary>Shows the model, lets it stand idle and dresses it from the description when there is one.</summary>
    public static void SetAvatar(GameObject model, string? dress)
    {
        model.SetActive(true);
        AvatarDress.Dance(model, AvatarDress.Idle);
        AvatarDress.WearText(model, dress);
    }

    private void AttachFollow()
    {
        if (followButton is null || _followAttached) return;
        followButton.OnClick.AddListener(Follow);
        _followAttached = true;
    }

    private void Follow()
    {
        if (Uid is not { } uid || RankController.instance is not { } page) return;
        page.Follow(uid, () =>
        {
            if (followButton.Alive()) followButton!.GameObject.SetActive(false);
        });
    }
}
