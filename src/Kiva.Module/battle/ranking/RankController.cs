/*
 * Drives a ranking list with two tabs over one shared pager. Start wires the buttons, then asks
 * for the rules text and the first page; page replies pass through the base class, which drops
 * those from before a reset, and reach Apply. Apply stores the entries, gives the first three to
 * the podium and has the base make rows for the others. The active tab selects the request, the
 * texts and the value format. While the page lives, the static instance lets its slots and rows
 * reach Follow.
 */
using Kiva.Engine.UI.Templates;
using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Engine.UI;
using Net.Http;

namespace Battle.Ranking;

/// <summary>
/// The rankings page: the wins tab and the win-rate tab, each with its rules text, a podium of the first three
/// players as dressed avatars and the others as rows loaded page by page.
/// </summary>
[TemplateComponent]
public sealed class RankController : PagedListController<Rank, RankResult>
{
    public const string SceneName = "FightRank";
    public const string PageId = "PageId-5648ABA5";
    public const string FollowElement = "ElementId-663AB9BG";
    public const string FollowedToast = "已关注~";

    public static RankController? instance;

    public RankItemController? _rankTop1;
    public RankItemController? _rankTop2;
    public RankItemController? _rankTop3;
    public RectTransform? _rankItemPrefab;
    public List<GameObject> _avatarList = [];
    public GameObject? _noneRankText;
    public GameObject? _rankTab0Image;
    public GameObject? _rankTab1Image;
    public Button? _rankTab0Button;
    public Button? _rankTab1Button;
    public Text? _tabTitleText;
    public Text? _tipText;

    /// <summary>0 wins, 1 win rate.</summary>
    public int activeTabIndex { get; private set; }

    public RankDesc rankDesc { get; private set; } = new();

    protected override float Spacing => 6;

    protected override RectTransform? RowTemplate => _rankItemPrefab;

    /// <summary>
    /// Must match the three podium slots: with 10 entries loaded, indexes 0 to 2 fill the podium
    /// and indexes 3 to 9 become seven rows.
    /// </summary>
    protected override int EntriesAboveList => 3;

    protected override string PageLog => activeTabIndex == 0 ? "榜单-成就榜-接口数据---" : "榜单-胜率榜-接口数据---";

    private RankItemController?[] Podium => [_rankTop1, _rankTop2, _rankTop3];

    protected override void Start()
    {
        instance = this;
        CPManager.Instance.SetGameOrientation("1", null);
        closeBtn?.OnClick.AddListener(Close);
        _rankTab0Button?.OnClick.AddListener(() => SetActiveTab(0));
        _rankTab1Button?.OnClick.AddListener(() => SetActiveTab(1));
        _rankItemPrefab?.GameObject.SetActive(false);
        _noneRankText?.SetActive(false);
        // Has to come before the first request: it sets the uid that Request sends, measures the
        // row template, and resets the paging, which would turn a ticket already issued stale.
        SetUpList();
        Mapi.GetFightBattleRankDesc(reply =>
        {
            if (reply is not { success: true } || ReplyPayload.As<RankDesc>(reply.result) is not { } desc || !IsAlive) return;
            rankDesc = desc;
            ShowTip();
        });
        NextPageRequest();
        CPManager.Instance.SendPvData(PageId, null);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Cleared only if it still points here, so a page that has registered itself since stays
        // reachable.
        if (instance == this) instance = null;
    }

    protected override void Request(int pageNo, Action<HttpResult> done)
    {
        if (activeTabIndex == 0) Mapi.GetFightBattleAchievementRank(done, localUid, pageNo, ListPaging.PageSize);
        else Mapi.GetFightBattleRank(done, localUid, pageNo, ListPaging.PageSize);
    }

    public void SetActiveTab(int index)
    {
        activeTabIndex = index;
        _rankTab0Image?.SetActive(index == 0);
        _rankTab1Image?.SetActive(index == 1);
        if (_tabTitleText is not null) _tabTitleText.Value = index == 0 ? "胜利局数" : "胜率";
        ShowTip();
        // Begin gives no ticket while a request is under way or after the last page, so the reset
        // must precede NextPageRequest. The tab index is set earlier because Request reads it.
        paging.Reset();
        ClearRows();
        NextPageRequest();
        PlayClick();
    }

    private void ShowTip()
    {
        if (_tipText is not null) _tipText.Value = activeTabIndex == 1 ? rankDesc.winDesc : rankDesc.achievementDesc;
    }

    protected override void Apply(int pageNo, RankResult page)
    {
        paging.Arrived(page.end);
        if (pageNo == 1)
        {
            entries.Clear();
            // Fewer than four entries leave nothing below the podium, so three players still show
            // this text.
            _noneRankText?.SetActive(page.list.Count < 4);
        }
        foreach (var entry in page.list)
        {
            var copy = entry.Copy();
            // The user's own entry counts as followed, which keeps the follow image hidden on it;
            // the copy leaves the reply's entry unchanged.
            copy.follow = entry.uid == localUid || entry.follow;
            entries.Add(copy);
        }
        if (pageNo == 1) FillPodium();
        if (entries.Count < 4) return;
        FitContent();
        MakeRows((row, entry) => row.GetComponent<RankItemController>()?.SetData(entry, activeTabIndex), entry => entry.uid ?? string.Empty);
    }

    private void FillPodium()
    {
        for (var k = 0; k < 3; k++)
        {
            var slot = Podium[k];
            var model = k < _avatarList.Count ? _avatarList[k] : null;
            if (k < entries.Count)
            {
                slot?.SetData(entries[k], activeTabIndex);
                if (model.Alive()) RankItemController.SetAvatar(model!, entries[k].fullAvatarInfo);
            }
            else
            {
                // With two players, the slot at index 2 is emptied and its model hidden, so
                // nothing remains from the other tab.
                slot?.HideData();
                model?.SetActive(false);
            }
        }
    }

    protected override string FollowType => "2";
}
