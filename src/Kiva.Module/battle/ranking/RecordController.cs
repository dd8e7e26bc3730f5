/*
 * Lists the local user's battles through the shared pager, with every entry as a row and none set
 * above the list. Start prepares the list before asking for page 1; later pages come from
 * scrolling, and each reply reaches Apply, which appends its records and makes only the missing
 * rows. The static instance is how a row's follow button finds the page.
 */
using Kiva.Engine.UI.Templates;
using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Engine.UI;
using Net.Http;

namespace Battle.Ranking;

/// <summary>The battle records page: the user's past battles, newest first, loaded page by page.</summary>
[TemplateComponent]
public sealed class RecordController : PagedListController<Record, RecordResult>
{
    public const string SceneName = "FightRecord";
    public const string PageId = "PageId-F788FAE2";

    public static RecordController? instance;

    public RectTransform? _recordItemPrefab;
    public GameObject? _noneRecordText;

    protected override float Spacing => 16;

    protected override RectTransform? RowTemplate => _recordItemPrefab;

    protected override string PageLog => "战绩接口数据---";

    protected override void Start()
    {
        instance = this;
        CPManager.Instance.SetGameOrientation("1", null);
        closeBtn?.OnClick.AddListener(Close);
        _recordItemPrefab?.GameObject.SetActive(false);
        _noneRecordText?.SetActive(false);
        SetUpList();
        NextPageRequest();
        CPManager.Instance.SendPvData(PageId, null);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }

    protected override void Request(int pageNo, Action<HttpResult> done) =>
        Mapi.GetFightBattleRecord(done, localUid, pageNo, ListPaging.PageSize);

    protected override void Apply(int pageNo, RecordResult page)
    {
        paging.Arrived(page.end);
        if (pageNo == 1)
        {
            _noneRecordText?.SetActive(page.list.Count == 0);
            entries.Clear();
        }
        entries.AddRange(page.list);
        // Ten records give ten rows and nine gaps of 16; with no records the content keeps its
        // size.
        FitContent();
        // SetData may swap the sides of the stored record itself, so entries can change here.
        MakeRows((row, record) => row.GetComponent<RecordItemController>()?.SetData(record, localUid), record => record.battleId ?? string.Empty);
    }

    protected override string FollowType => "3";
}
