/*
 * Turns one outfit row and its owned entry into a list cell, and turns taps on that cell into
 * changes of clothes. The row is set through OutfitCellData first and the entry through Init
 * second; from then on Update refreshes the countdown. A tap runs through OnClicked, which refuses
 * expired outfits and otherwise toggles the selection through SetSelected. The selection itself
 * lives in PageManager, the clothes in ChangeOutfitController and the history in CommanderManager.
 * UnSpawn wipes the cell for its next outfit.
 */
using System.Globalization;
using _Scripts.Logic.Config;
using AvatarModule.Scripts.Model;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using Net.Http;
using Observers;

namespace AvatarModule.Scripts;

/// <summary>
/// One outfit cell of the wardrobe list: the icon, the name, the activity tag of an outfit from an activity and
/// the countdown (or "已过期") of a time-limited one. A tap puts the outfit on, or takes a worn one off.
/// Cells come from the pool and go back to it.
/// </summary>
[TemplateComponent]
public sealed class OutfitCellComp : Behaviour, IControl
{
    public const string FailedIcon = "Sprites/icon_failed";
    public const string ExpiredText = "已过期";
    public const string NotWearable = "已过期,不可穿戴";
    public const string MissingIconLog = "缺少图标------";
    /// <summary>
    /// One second short of 999 days (999 × 86400 = 86313600). At exactly this value the division
    /// still gives 998 days; one second more gives the capped text.
    /// </summary>
    public const int MaxCountdownSeconds = 86313599;

    public Image? imgIcon;
    public Image? imgBg;
    public Image? imgTip;
    public Text? textTip;
    public GameObject? timeObj;
    public Image? imgClock;
    public Text? textClock;
    public Text? textName;

    private OutfitData? m_outfitData;
    private Mapi.DressInfo? m_dressInfo;
    /// <summary>
    /// True once an icon has arrived; it goes back to false when the cell is reset. SetSelected
    /// reads it to decide whether to try another icon.
    /// </summary>
    private bool isLoadSprite;

    public OutfitData? OutfitCellData
    {
        get => m_outfitData;
        set
        {
            // Stored before the icon is requested, because SetImage captures this field and its
            // callback compares against it.
            m_outfitData = value;
            if (textName is not null) textName.Value = value?.name ?? string.Empty;
            SetImage(value?.iconNew);
        }
    }

    public Mapi.DressInfo? DressInfo => m_dressInfo;

    protected override void Awake() => ResetCell();

    protected override void Update() => UpdateCountDown();

    /// <summary>
    /// Expects OutfitCellData to be set already, since ShowTag ties its sprite request to the
    /// current row. A null entry, an outfit not in the owned list, gets neither tag nor countdown.
    /// </summary>
    public void Init(Mapi.DressInfo? entry)
    {
        SetImgbg(true);
        m_dressInfo = entry;
        ShowTag(entry);
        UpdateCountDown();
    }

    public void SetImgbg(bool shown)
    {
        if (imgBg is not null) imgBg.Enabled = shown;
    }

    /// <summary>
    /// Selecting dresses the avatar and moves the frame here; deselecting takes the outfit's slot
    /// off. Without a row just the background changes.
    /// </summary>
    public void SetSelected(bool selected)
    {
        SetImgbg(!selected);
        var pages = PageManager.Instance;
        var wardrobe = ChangeOutfitController.Current;
        if (m_outfitData is not { } row) return;
        if (!selected)
        {
            pages.HideFrame();
            pages.selectOutfitData = null;
            wardrobe?.ClearOutfit((OutfitType)row.type);
            return;
        }
        pages.outfitCellComp = this;
        pages.FocusTo(Transform);
        pages.selectOutfitData = row;
        if (wardrobe is not null)
        {
            // A suit passes ClearAllOutfit along, so that single pieces do not mix with its
            // members; any other type replaces its own slot and passes nothing.
            Action? before = row.type == (int)OutfitType.Suit ? wardrobe.ClearAllOutfit : null;
            wardrobe.ChangeOutfitSync(row.id, before, () =>
            {
                // Recorded in the callback and not after the call, because the push reads what the
                // avatar wears at that moment.
                CommanderManager.Instance.PushSaveDataCommand();
                wardrobe.UpdateCommanderBtn();
            });
            wardrobe.PlayChangeOutfit();
        }
        Facade.Instance?.SendNotification(EquipmentManager.OutfitSelectedChanged);
        // Second chance for a cell whose iconNew has not loaded: the row's other icon address is
        // tried.
        if (!isLoadSprite) SetImage(row.icon);
    }

    public void OnClicked()
    {
        if (m_outfitData is not { } row) return;
        var pages = PageManager.Instance;
        // Checked before the toggle, so an expired outfit answers with the toast even while it is
        // the selected one.
        if (m_dressInfo is { } owned && !owned.IsPermanent() && owned.IsExpired())
        {
            TopmostUIManager.Instance?.CreateToast(ExpiredToast(row));
            return;
        }
        if (pages.selectOutfitData is { } selected && selected.id == row.id)
        {
            // Some slots may not be emptied; the tap on a worn outfit then changes nothing.
            if (ChangeOutfitController.Current is not { } wardrobe || !wardrobe.CancelablePage((OutfitType)row.type)) return;
            pages.outfitCellComp?.SetImgbg(true);
            SetSelected(false);
            // Deselecting in SetSelected records no history, so the state without the outfit is
            // pushed here.
            CommanderManager.Instance.PushSaveDataCommand();
            wardrobe.UpdateCommanderBtn();
            return;
        }
        // The previous cell gets its background back first, because SetSelected replaces the
        // reference to it.
        pages.outfitCellComp?.SetImgbg(true);
        SetSelected(true);
    }

    /// <summary>A suit names its members, any other outfit itself.</summary>
    public static string ExpiredToast(OutfitData row)
    {
        if (row.type != (int)OutfitType.Suit) return row.name + NotWearable;
        var members = SuitConfig.GetData(row.subType)?.GetSuits() ?? [];
        // Member ids that are not numbers or not in the outfit table are dropped, so the toast
        // lists just the names found.
        var names = members.Select(m => int.TryParse(m, out var id) ? OutfitConfig.GetData(id)?.name : null).OfType<string>();
        return string.Join("、", names) + NotWearable;
    }

    /// <summary>Seconds left as the cell shows them.</summary>
    public static string CountDownText(int seconds) => seconds switch
    {
        > MaxCountdownSeconds => "999天",
        >= 86400 => (seconds / 86400).ToString(CultureInfo.InvariantCulture) + "天",
        >= 60 => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 3600, seconds % 3600 / 60),
        _ => string.Format(CultureInfo.InvariantCulture, "{0}秒", seconds % 60),
    };

    private void UpdateCountDown()
    {
        // Leaves the clock hidden, as ResetCell left it, for outfits that are not owned or never
        // expire.
        if (m_dressInfo is not { } owned || owned.IsPermanent()) return;
        timeObj?.SetActive(true);
        imgClock?.GameObject.SetActive(true);
        if (textClock is null) return;
        // Examples: 90061 seconds show as 1天, 3725 as 01:02 (hours and minutes) and 59 as 59秒.
        textClock.Value = owned.IsExpired() ? ExpiredText : CountDownText(owned.GetCountDown());
    }

    // A tag needs its activity row: an entry whose activity the table lacks shows none.
    private void ShowTag(Mapi.DressInfo? entry)
    {
        imgTip?.GameObject.SetActive(false);
        if (textTip is not null) textTip.Value = string.Empty;
        if (entry is not { activeType: not 0 } || DressActiveConfig.GetData(entry.activeType) is not { } activity) return;
        if (textTip is not null)
        {
            textTip.Value = activity.text ?? string.Empty;
            if (Color.TryParseHtml(activity.color, out var color)) textTip.Color = color;
        }
        var shown = m_outfitData;
        GameResourceManager.Instance.LoadLocalSprite("Sprites/" + activity.bg, sprite =>
        {
            // The tag image stays hidden until its sprite arrives, and a reply for a row the cell
            // no longer shows is ignored.
            if (!this.Alive() || m_outfitData != shown || sprite is null || imgTip is null) return;
            imgTip.Sprite = sprite;
            imgTip.GameObject.SetActive(true);
        });
    }

    private void SetImage(string? address)
    {
        var shown = m_outfitData;
        GameResourceManager.Instance.LoadLocalSprite(address, sprite =>
        {
            // A pooled cell may show another outfit by the time a slow icon arrives.
            if (!this.Alive() || m_outfitData != shown || imgIcon is null) return;
            if (sprite is null)
            {
                Debugger.Log(MissingIconLog + address);
                // isLoadSprite stays false here, which lets a later selection retry.
                imgIcon.OverrideSprite = Resources.Load<Sprite>(FailedIcon);
                return;
            }
            imgIcon.OverrideSprite = sprite;
            isLoadSprite = true;
        });
    }

    private void ResetCell()
    {
        // Clearing the row also makes icon and tag requests still under way for it fail their
        // comparison.
        m_outfitData = null;
        m_dressInfo = null;
        isLoadSprite = false;
        if (imgIcon is not null) imgIcon.OverrideSprite = Resources.Load<Sprite>(FailedIcon);
        if (textName is not null) textName.Value = string.Empty;
        imgTip?.GameObject.SetActive(false);
        timeObj?.SetActive(false);
    }

    public void Spawn()
    {
    }

    public void UnSpawn() => ResetCell();
}
