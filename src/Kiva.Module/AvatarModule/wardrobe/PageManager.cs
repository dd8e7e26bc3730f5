/*
 * Builds the category tabs, fills the list below them from the outfit table and keeps track of the
 * selected cell. OnGetConfig starts it once the data is there; after that a tab calls
 * UpdateOutfitList and then one of the focus methods. Tabs and cells share selectPageID,
 * selectOutfitData and outfitCellComp, which must agree with where the frame sits. Cells are
 * pooled, so the frame has to leave a cell before that cell is returned.
 */
using System.Numerics;
using _Scripts.Logic.Config;
using AvatarModule.Scripts.Model;
using Infrastructure;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace AvatarModule.Scripts;

/// <summary>
/// The lower half of the wardrobe: the strip of eight category tabs and the list of outfit cells of the selected
/// one, with the single selection frame on the cell of the worn outfit.
/// </summary>
[TemplateComponent]
public sealed class PageManager : SingletonMonoNewGO<PageManager>
{
    public const string CellTemplate = "Prefabs/UI/OutfitCell";
    public const float ReferenceWidth = 750f;
    public const float TabGlideSeconds = 0.4f;

    public ScrollRect? typeScrollView;
    public ScrollRect? outfitScrollView;
    public Image? imgSelect;
    public GameObject? pfbPageBtn;

    /// <summary>
    /// Starts at -1, which matches no tab, so the first tap on any tab counts as a change.
    /// </summary>
    public int selectPageID = -1;
    public OutfitCellComp? outfitCellComp;
    public OutfitData? selectOutfitData;

    /// <summary>The tab icons by outfit type, Suit 0 to Charm 7.</summary>
    public readonly string[] pageNamelist = ["icon_tao", "icon_face", "icon_hair", "icon_jumpsuits", "icon_clothes", "icon_pants", "icon_shoes", "icon_adorn"];

    /// <summary>The tab labels by outfit type.</summary>
    public readonly string[] pageTitleList = ["套装", "脸型", "发型", "连体", "上衣", "下装", "鞋子", "配饰"];

    public readonly List<PageCellComp> pageCellList = new();
    public readonly List<OutfitCellComp> outfitCellList = new();
    /// <summary>
    /// The strip's horizontal place during a glide: the tween writes it and Update applies it.
    /// </summary>
    public float currentVal;
    public bool isPlaying;

    private Transform? frameHome;

    protected override void Start() => CreateTabs();

    protected override void Update()
    {
        // Outside a glide the strip is left alone, so that the user can scroll it.
        if (!isPlaying || typeScrollView?.Content is not { } content) return;
        var p = content.LocalPosition;
        content.LocalPosition = new Vector3(currentVal, p.Y, p.Z);
    }

    private void CreateTabs()
    {
        // Both Start and OnGetConfig call this, and whichever comes second finds the tabs made. If
        // the prefab or strip was missing, the next call tries again.
        if (pageCellList.Count > 0) return;
        outfitCellList.Clear();
        frameHome ??= imgSelect?.Transform.Parent;
        HideFrame();
        if (pfbPageBtn is null || typeScrollView?.Content is not { } strip) return;
        for (var type = (int)OutfitType.Suit; type <= (int)OutfitType.Charm; type++)
        {
            var tab = Instantiate(pfbPageBtn, strip);
            tab.Name = pageNamelist[type];
            tab.SetActive(true);
            tab.Transform.LocalScale = Vector3.One;
            if (tab.GetComponent<PageCellComp>() is not { } cell) continue;
            cell.outfitType = type;
            cell.iconName = pageNamelist[type];
            if (cell.label is not null) cell.label.Value = pageTitleList[type];
            // Paints the plain icon, so iconName must be set by now; unselecting does not touch
            // the list.
            cell.SetSelected(false);
            pageCellList.Add(cell);
        }
    }

    /// <summary>The wardrobe's data is ready: the list for the current tab, then the Suit tab.</summary>
    public void OnGetConfig()
    {
        CreateTabs();
        UpdateOutfitList();
        if (pageCellList.Count > 0) pageCellList[0].SetSelected(true);
    }

    public void UpdateOutfitList()
    {
        // The cell it points to is about to go back to the pool and may return with another
        // outfit.
        outfitCellComp = null;
        HideFrame();
        foreach (var cell in outfitCellList) PoolManager.Instance.UnSpawn(cell.GameObject);
        outfitCellList.Clear();
        var owned = GameAvatarManager.Instance.dressList;
        var rows = OutfitConfig.GetOutfitList(selectPageID, owned);
        // No owned list means the whole catalogue is on offer, which gets its own order; owned
        // outfits keep the order GetOutfitList gives.
        if (owned is null && rows.Count > 0) rows = OutfitOrder.Sort(rows);
        if (outfitScrollView?.Content is not { } list) return;
        foreach (var row in rows)
        {
            if (PoolManager.Instance.Spawn(CellTemplate)?.GetComponent<OutfitCellComp>() is not { } cell) continue;
            cell.Transform.SetParent(list, worldPositionStays: false);
            // Keeps the cells on screen in row order, wherever a pooled cell stood before.
            cell.Transform.SetAsLastSibling();
            cell.Transform.LocalScale = Vector3.One;
            // The row goes in before Init, which uses it to tie the tag's sprite to this outfit.
            cell.OutfitCellData = row;
            cell.Init(GameAvatarManager.Instance.GetData(row.id));
            outfitCellList.Add(cell);
        }
    }

    /// <summary>Puts the frame on the cell of what the current tab's slot wears (or, on the Suit tab, of the suit worn).</summary>
    public void AutoSelectIcon(CustomizeObject worn)
    {
        ClearOutfitData();
        if (worn.GetOutfitData((OutfitType)selectPageID) is { } row)
        {
            // A worn outfit without a cell in this list leaves the frame hidden, as
            // ClearOutfitData put it.
            if (outfitCellList.Any(c => c.OutfitCellData?.id == row.id)) FocusOutfit(selectPageID);
            return;
        }
        if (selectPageID == (int)OutfitType.Suit)
        {
            // Looks up whether the worn pieces form a suit; a result above zero is the suit's id,
            // which cells carry as subType and not as their own id.
            var suitId = SuitConfig.IsSuit(worn.ToList());
            if (suitId > 0 && outfitCellList.Any(c => c.OutfitCellData?.subType == suitId))
            {
                FocusSuit(suitId);
                return;
            }
        }
        HideFrame();
    }

    public void FocusOutfit(int type)
    {
        // With nothing worn in the slot, or no matching cell, the page and selection stay as they
        // are.
        if (Worn()?.GetOutfitData((OutfitType)type) is not { } row) return;
        var cell = outfitCellList.FirstOrDefault(c => c.OutfitCellData is { } d && d.type == type && d.id == row.id);
        if (cell is null) return;
        selectPageID = type;
        Focus(cell);
    }

    public void FocusSuit(int suitId)
    {
        var cell = outfitCellList.FirstOrDefault(c => c.OutfitCellData?.subType == suitId);
        if (cell is null) return;
        selectPageID = (int)OutfitType.Suit;
        Focus(cell);
    }

    /// <summary>
    /// Marks a cell as selected without dressing the avatar or recording history, for outfits that
    /// are already worn. The old cell's background returns before the reference moves on.
    /// </summary>
    private void Focus(OutfitCellComp cell)
    {
        selectOutfitData = cell.OutfitCellData;
        outfitCellComp?.SetImgbg(true);
        outfitCellComp = cell;
        cell.SetImgbg(false);
        FocusTo(cell.Transform);
    }

    public void FocusTo(Transform cell)
    {
        if (imgSelect is null) return;
        imgSelect.GameObject.SetActive(true);
        imgSelect.Transform.SetParent(cell, worldPositionStays: false);
        imgSelect.Transform.SetAsLastSibling();
        imgSelect.Transform.LocalPosition = Vector3.Zero;
    }

    public void ResetPageStatus()
    {
        foreach (var tab in pageCellList) tab.SetSelected(false);
        HideFrame();
    }

    public void ClearOutfitData()
    {
        outfitCellComp = null;
        selectOutfitData = null;
        HideFrame();
    }

    /// <summary>Glides the tab strip so that the tab comes towards the middle, never past either end.</summary>
    public void MoveTo(RectTransform tab)
    {
        if (typeScrollView?.Content is not { } content) return;
        var screenWidth = (float)Screen.Width;
        var c = content.LocalPosition.X;
        // Starting from the strip's present place keeps Update from making it jump on the first
        // frame.
        currentVal = c;
        // Converts the tab's distance from the screen's middle into reference units. On a 1500
        // wide screen with the tab at 1050 and the strip at -100, it is (750 - 1050) × 750 / 1500
        // - 100 = -250. With a strip 960 wide the limit is 750 - 960 = -210, so the glide ends at
        // -210.
        var target = (screenWidth * 0.5f - tab.Position.X) * ReferenceWidth / screenWidth + c;
        var end = target < ReferenceWidth - content.Rect.Width ? ReferenceWidth - content.Rect.Width : Math.Min(target, 0f);
        isPlaying = true;
        Tween.To(() => currentVal, v => currentVal = v, end, TabGlideSeconds).SetTarget(this).OnComplete(() => isPlaying = false);
    }

    /// <summary>The frame goes out of sight, back under the list, so no cell takes it along into the pool.</summary>
    public void HideFrame()
    {
        if (imgSelect is null) return;
        imgSelect.GameObject.SetActive(false);
        // frameHome is unknown until CreateTabs has run; before that the frame is hidden where it
        // is.
        if (frameHome is not null && imgSelect.Transform.Parent != frameHome) imgSelect.Transform.SetParent(frameHome, worldPositionStays: false);
    }

    private static CustomizeObject? Worn() => ChangeOutfitController.Current?.equipmentMgr?.saveData;
}
