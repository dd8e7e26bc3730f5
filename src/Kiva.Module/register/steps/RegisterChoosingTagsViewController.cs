using System.Collections;
using System.Numerics;
using System.Text.Json;
using _Scripts.Logic.UI;
using KeshULib;
using Kiva.Engine;
using Logic.UI.Register.View;
using Net.Http;

namespace Logic.UI.Register.Controller;

/// <summary>
/// The tags step: three to ten of the eighteen tags in ten slots (a freed slot is filled first, so slot order is
/// not choice order), the app server's id for each tag name, and the falling-tags show before the nickname step.
/// </summary>
public sealed class RegisterChoosingTagsViewController : RegisterStepController<RegisterChoosingTagsViewController, RegisterChoosingTagsView>
{
    public const string PageIdTags = "PageId-HAGDF4BH";
    public const string ToggleClick = "ElementId-HBD8DCH6";
    public const string NextClick = "ElementId-25B9EB68";
    public const int MinSelectTagsCount = 3;
    public const int maxTryCnt = 1000;
    public const float MoveOnDelay = 2f;
    public const float ReloadLoadingTime = 5f;
    public static readonly string TooFewToast = string.Format("最少选择{0}个标签哦", MinSelectTagsCount);

    public static readonly MemberTagInfo[] TAGS =
    [
        new("1", "ACG通吃"), new("2", "书不离手"), new("3", "三坑文化爱好者"), new("4", "学生党"), new("5", "干饭小能手"),
        new("6", "影视迷"), new("7", "快乐铲屎官"), new("8", "想谈恋爱"), new("9", "打工人"), new("10", "打游戏积极分子"),
        new("11", "朋友圈摄影师"), new("12", "生命在于旅行"), new("13", "灵魂画手"), new("14", "秒回率已拉满"), new("15", "贼能唠嗑"),
        new("16", "跳舞就会开心"), new("17", "运动神经满分"), new("18", "生活不能没有音乐"),
    ];

    private readonly string[] slots = RegisterData.EmptySlots();
    private readonly Dictionary<string, int> remoteTags = new();
    private List<string> openedWith = new();
    private int requestCount;
    private int reloadPopupId = -1;
    private Routine? moveOn;
    private Action? onRemoteBack;

    protected override string PrefabPath => RegisterChoosingTagsView.PREFAB_PATH;

    protected override string PageId => PageIdTags;

    public IReadOnlyList<string> Slots => slots;

    public IReadOnlyDictionary<string, int> RemoteTags => remoteTags;

    /// <summary>The requests made since the flow was entered.</summary>
    public int RequestCount => requestCount;

    /// <summary>Reloads the slots and the server ids from the answers and asks the server for its ids again.</summary>
    public bool LoadData()
    {
        requestCount = 0;
        var saved = RegisterProfilesController.Instance.GetTags();
        for (var i = 0; i < slots.Length; i++) slots[i] = i < saved.Length ? saved[i] ?? string.Empty : string.Empty;
        foreach (var (name, id) in RegisterProfilesController.Instance.UserData.RemoteMemberTags) remoteTags.TryAdd(name, id);
        LoadRemoteTags(null);
        return IsComplete();
    }

    public bool IsComplete() => GetTagsCount() >= MinSelectTagsCount;

    public int GetTagsCount() => slots.Count(s => !string.IsNullOrEmpty(s));

    /// <summary>The names of the chosen tags, in slot order.</summary>
    public List<string> MemberTags => Chosen().Select(t => t.tagName).ToList();

    /// <summary>The local ids of the chosen tags, in slot order.</summary>
    public List<string> LocalMemberIds => Chosen().Select(t => t.tagId).ToList();

    /// <summary>The server's ids of the chosen tags that it mapped, as decimal texts.</summary>
    public List<string> SelectedTagIds
    {
        get
        {
            if (remoteTags.Count == 0)
                foreach (var (name, id) in RegisterProfilesController.Instance.UserData.RemoteMemberTags) remoteTags[name] = id;
            return MemberTags.Where(remoteTags.ContainsKey).Select(n => remoteTags[n].ToString()).ToList();
        }
    }

    protected override void Bind(RegisterChoosingTagsView opened)
    {
        opened.onValueChangedHandler = OnValueChangedHandler;
        opened.onBackButtonHandler = OnBackButtonHandler;
        opened.onNextButtonHandler = OnNextButtonHandler;
        opened.onLeaveViewHandler = OnLeaveViewHandler;
    }

    protected override void Init(RegisterChoosingTagsView opened)
    {
        openedWith = LocalMemberIds;
        opened.InitView(slots);
        onRemoteBack += OnRemoteTagsBack;
        if (!IsRemoteTagsValid()) LoadRemoteTags(null);
    }

    public bool IsRemoteTagsValid() => remoteTags.Count > 0;

    /// <summary>Asks the app server for its id of every tag name; the reply is merged and saved.</summary>
    public void LoadRemoteTags(Action<Dictionary<string, int>?>? callback)
    {
        requestCount++;
        Mapi.GetRegisterTags(TAGS.Select(t => t.tagName).ToList(), reply =>
        {
            Dictionary<string, int>? map = null;
            if (reply.success) map = ReadTagMap(reply.result);
            else Log.Info(reply.msg ?? string.Empty);
            UpdateRemoteTags(map);
            callback?.Invoke(map);
            onRemoteBack?.Invoke();
        });
    }

    public void UpdateRemoteTags(Dictionary<string, int>? map)
    {
        if (map is null) return;
        TopmostUIManager.Instance?.CloseNetworkReloadPopup(reloadPopupId);
        foreach (var (name, id) in map) remoteTags[name] = id;
        RegisterProfilesController.Instance.SaveTags(slots, remoteTags);
    }

    /// <summary>The black reload page while no server ids are held (and the view is shown, not being left, with
    /// fewer than 1000 requests made): reload asks again, back returns to the birthday step.</summary>
    public bool CheckShowNetworkReloadPopup()
    {
        if (IsRemoteTagsValid() || requestCount >= maxTryCnt || !View.Alive() || view!.IsLeavingPage) return false;
        reloadPopupId = TopmostUIManager.Instance?.CreateNetworkReloadPopup(NetworkReloadPopup.PageType.BlackPage, ReloadLoadingTime,
            _ => LoadRemoteTags(null), _ => OnBackButtonHandler()) ?? -1;
        return true;
    }

    public void OnValueChangedHandler(MemberTag memberTag)
    {
        Log.Info("tag_name: " + memberTag.tag_name);
        var isOn = memberTag.Toggle?.IsOn == true;
        if (GetTagsCount() == slots.Length && isOn)
        {
            // An eleventh choice: turned back (which comes here again as an ordinary change) with the notice.
            memberTag.Toggle!.IsOn = false;
            View?.ShowToast();
            return;
        }
        var at = FindArrayEle(slots, memberTag.tag_id);
        if (isOn && at < 0)
        {
            var free = FindArrayEle(slots, string.Empty);
            if (free >= 0) slots[free] = memberTag.tag_id;
        }
        else if (!isOn && at >= 0)
        {
            slots[at] = string.Empty;
        }
        RegisterProfilesController.Instance.SaveTags(slots, remoteTags);
        SendClick(ToggleClick, PageIdTags);
    }

    public override void OnNextButtonHandler()
    {
        var count = GetTagsCount();
        if (count < MinSelectTagsCount)
        {
            TopmostUIManager.Instance?.CreateToast(TooFewToast);
            return;
        }
        if (!View.Alive() || view!.IsLeavingPage) return;
        if (CheckShowNetworkReloadPopup())
        {
            Log.Info("请求标签信息失败！");
            return;
        }
        view.IsLeavingPage = true;
        view.FallingTags(slots, count);
        view.StopRoutine(moveOn);
        moveOn = view.StartRoutine(MoveOnAfter(MoveOnDelay));
        SendClick(NextClick, PageIdTags);
    }

    public override void OnBackButtonHandler()
    {
        if (!BeginLeaving()) return;
        view!.DestroyBottomRod();
        SwitchTo(ViewId.RegisterBirthday);
    }

    public void OnLeaveViewHandler() => onRemoteBack = null;

    public void OpenNextView() => SwitchTo(ViewId.RegisterNickname);

    public static int FindArrayEle(string[] array, string id) => Array.IndexOf(array, id);

    public void UpdateNextButton() => View?.ShowOrHideNextButton(GetTagsCount() >= MinSelectTagsCount);

    /// <summary>Whether the choice differs from the one the view was opened with.</summary>
    public bool IsReSelectedTags()
    {
        var now = LocalMemberIds;
        return now.Count != openedWith.Count || openedWith.Any(id => !now.Contains(id));
    }

    /// <summary>
    /// Lays the pages' items out afresh in random order: rows of up to three whose widths fit the page, the free
    /// width shared as equal gaps, rows at heights 142, 0 and -142, three rows to a page.
    /// </summary>
    public static void RegenerateTagsPosition(IReadOnlyList<Kiva.Engine.UI.RectTransform> pages)
    {
        if (pages.Count == 0) return;
        var items = pages.SelectMany(p => Enumerable.Range(0, p.ChildCount).Select(i => p.GetChild(i)).OfType<Kiva.Engine.UI.RectTransform>()).ToList();
        var random = new Random();
        items = items.OrderBy(_ => random.Next()).ToList();
        float[] rowHeights = [142, 0, -142];
        var page = 0;
        var row = 0;
        var index = 0;
        while (index < items.Count && page < pages.Count)
        {
            var width = pages[page].Rect.Width;
            var take = new List<Kiva.Engine.UI.RectTransform>();
            var sum = 0f;
            while (index < items.Count && take.Count < 3 && sum + items[index].Rect.Width < width)
            {
                sum += items[index].Rect.Width;
                take.Add(items[index++]);
            }
            if (take.Count == 0) take.Add(items[index++]);
            var gap = (width - take.Sum(t => t.Rect.Width)) / (take.Count + 1);
            var x = -width / 2 + gap;
            foreach (var item in take)
            {
                item.SetParent(pages[page], false);
                item.AnchoredPosition = new Vector2(x + item.Rect.Width / 2, rowHeights[row]);
                item.Name = item.AnchoredPosition.ToString();
                x += item.Rect.Width + gap;
            }
            if (++row < rowHeights.Length) continue;
            row = 0;
            page++;
        }
    }

    private IEnumerable<MemberTagInfo> Chosen() =>
        slots.Where(s => !string.IsNullOrEmpty(s)).Select(id => TAGS.FirstOrDefault(t => t.tagId == id)).OfType<MemberTagInfo>();

    private void OnRemoteTagsBack() => CheckShowNetworkReloadPopup();

    /// <summary>The tag page fades over half the wait, then the nickname step opens.</summary>
    private IEnumerator MoveOnAfter(float seconds)
    {
        View?.HideTagsPage(seconds / 2);
        yield return new WaitForSeconds(seconds);
        OpenNextView();
    }

    /// <summary>The reply's "tagMap" as name -> id; entries that are not whole numbers are left out.</summary>
    private static Dictionary<string, int>? ReadTagMap(object? result)
    {
        if (ReplyPayload.Member(result, "tagMap") is not { ValueKind: JsonValueKind.Object } tagMap) return null;
        var map = new Dictionary<string, int>();
        foreach (var entry in tagMap.EnumerateObject())
            if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var id)) map[entry.Name] = id;
        return map;
    }
}
