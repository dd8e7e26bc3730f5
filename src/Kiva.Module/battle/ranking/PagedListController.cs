using System.Numerics;
using _Scripts.Logic;
using Battle.Lobby;
using Common.Util;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI;
using Net.Http;

namespace Battle.Ranking;

/// <summary>
/// What the rankings and records pages share: a list loaded page by page while the user scrolls near its end,
/// rows placed by hand under the list content and made only for entries not shown yet, the click sound, and
/// the close button back to the battle home.
/// </summary>
public abstract class PagedListController<TEntry, TPage> : Behaviour where TPage : class
{
    /// <summary>Below this vertical scroll position (1 at the top) the next page is asked for.</summary>
    public const float NextPageAt = 0.2f;

    public Button? closeBtn;
    public AudioSource? buttonAudio;
    public ScrollRect? _scorllView;

    public string clickClip = "Audio/Battle/button_click";

    protected readonly ListPaging paging = new();
    protected readonly List<TEntry> entries = [];

    /// <summary>The local user's uid as decimal text.</summary>
    protected string localUid = "-1";

    protected Vector2 contentSize;
    protected Vector2 rowSize;

    /// <summary>Rows already made under the list content.</summary>
    protected int shownRows;

    public ListPaging Paging => paging;

    public IReadOnlyList<TEntry> Entries => entries;

    /// <summary>Space between two rows.</summary>
    protected abstract float Spacing { get; }

    protected abstract RectTransform? RowTemplate { get; }

    /// <summary>Entries shown above the list instead of as rows (the podium).</summary>
    protected virtual int EntriesAboveList => 0;

    /// <summary>Asks the app server for one page.</summary>
    protected abstract void Request(int pageNo, Action<HttpResult> done);

    /// <summary>The log line's prefix of a page that arrived.</summary>
    protected abstract string PageLog { get; }

    /// <summary>Shows one page that arrived.</summary>
    protected abstract void Apply(int pageNo, TPage page);

    protected RectTransform? Content => _scorllView?.Content;

    protected override void Awake()
    {
        if (buttonAudio is null)
        {
            buttonAudio = GameObject.AddComponent<AudioSource>();
            buttonAudio.Clip = Resources.Load<AudioClip>(clickClip);
        }
    }

    protected override void OnDestroy() => _scorllView?.OnValueChanged.RemoveAllListeners();

    /// <summary>The list's starting state: nothing asked, the scroll rule in place, both pivots at the top left.</summary>
    protected void SetUpList()
    {
        localUid = LocalUid();
        paging.Reset();
        if (_scorllView is not null)
        {
            _scorllView.OnValueChanged.RemoveAllListeners();
            _scorllView.OnValueChanged.AddListener(OnScroll);
        }
        if (Content is { } content)
        {
            content.Pivot = new Vector2(0, 1);
            contentSize = content.Rect.Size;
        }
        if (RowTemplate is { } row)
        {
            row.Pivot = new Vector2(0, 1);
            row.AnchoredPosition = Vector2.Zero;
            rowSize = row.Rect.Size;
        }
    }

    /// <summary>
    /// The user's battle uid; while the battle home has not read it yet (the host opened this page directly),
    /// the signed-in user's uid, which the battle server uses as the same id. Without it the user's own records
    /// would show the user on the wrong side.
    /// </summary>
    public static string LocalUid()
    {
        var mine = PlayerDataManager.Instance.MineUid;
        if (mine != -1) return mine.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return PlayerDataManager.Instance.PlayerGameConfig?.uid is { Length: > 0 } uid ? uid : "-1";
    }

    private void OnScroll(Vector2 _)
    {
        if (_scorllView is not null && _scorllView.VerticalNormalizedPosition < NextPageAt && !paging.End) NextPageRequest();
    }

    /// <summary>Asks for the next page unless one is under way or the last has come.</summary>
    public void NextPageRequest()
    {
        if (paging.Begin() is not { } ticket) return;
        Request(ticket.PageNo, reply => OnPage(ticket, reply));
    }

    private void OnPage(ListPaging.Ticket ticket, HttpResult? reply)
    {
        if (reply is { success: true }) Debugger.Log(PageLog + ReplyPayload.Element(reply.result)?.GetRawText());
        var page = reply is { success: true } ? ReplyPayload.As<TPage>(reply.result) : null;
        // A reply to the list before a reset (a tab switch) is not this list's; a failed one is asked again.
        if (!paging.Finish(ticket, page is not null) || page is null || !IsAlive) return;
        Apply(ticket.PageNo, page);
    }

    /// <summary>Grows the list content to hold every row so far; its width stays.</summary>
    protected void FitContent()
    {
        var rows = entries.Count - EntriesAboveList;
        if (Content is null || rows <= 0) return;
        Content.SetSizeWithCurrentAnchors(1, (Spacing + rowSize.Y) * rows - Spacing);
    }

    /// <summary>Makes the rows of the entries that have none yet, in order; never skips or repeats one.</summary>
    protected void MakeRows(Action<GameObject, TEntry> fill, Func<TEntry, string> name)
    {
        if (Content is null || RowTemplate is null) return;
        for (var index = EntriesAboveList + shownRows; index < entries.Count; index++)
        {
            var row = Instantiate(RowTemplate.GameObject, Content, worldPositionStays: false);
            row.Name = name(entries[index]);
            row.SetActive(true);
            var rt = (RectTransform)row.Transform;
            rt.LocalScale = Vector3.One;
            rt.Pivot = new Vector2(0, 1);
            rt.LocalPosition = new Vector3(0, -(rowSize.Y + Spacing) * (index - EntriesAboveList), 0);
            shownRows++;
            fill(row, entries[index]);
        }
    }

    /// <summary>Destroys every row under the list content, the last first.</summary>
    protected void ClearRows()
    {
        if (Content is null) return;
        for (var i = Content.ChildCount - 1; i >= 0; i--)
        {
            var child = Content.GetChild(i).GameObject;
            if (RowTemplate is not null && child == RowTemplate.GameObject) continue;
            Destroy(child);
        }
        shownRows = 0;
    }

    public void PlayClick() => buttonAudio?.Play();

    /// <summary>The follow click's tracking type on this page.</summary>
    protected abstract string FollowType { get; }

    /// <summary>The follow of a row or slot: the click, the request and its tracking; on success <paramref name="followed"/> and the toast.</summary>
    public void Follow(string uid, Action followed)
    {
        PlayClick();
        Mapi.FollowUser(reply =>
        {
            if (reply is not { success: true }) return;
            followed();
            TopmostUIManager.Instance?.CreateToastOrientation(RankController.FollowedToast);
        }, uid);
        CPManager.Instance.SendBIData(RankController.FollowElement, RankController.PageId, new Dictionary<string, string> { ["type"] = FollowType });
    }

    protected void Close()
    {
        PlayClick();
        SceneUtil.LoadScene(HomeController.SceneName);
    }
}
