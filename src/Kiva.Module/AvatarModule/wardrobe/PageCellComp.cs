/*
 * Drives one category tab and, when it becomes selected, the whole lower list. OnClicked unselects
 * the tabs through PageManager, glides the strip and calls SetSelected, which stores the category,
 * rebuilds the cells, frames the worn outfit and turns the view to that body part. PageManager
 * also calls SetSelected directly, to paint new tabs and to open the first one.
 */
using AvatarModule.Scripts.Model;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace AvatarModule.Scripts;

/// <summary>One category tab: its icon, with "2" appended to the sprite's name while it is the selected tab.</summary>
[TemplateComponent]
public sealed class PageCellComp : Behaviour
{
    public const string SpriteFolder = "Sprites/";
    public static readonly Color SelectedLabel = new(0.45f, 0.27f, 0.85f);
    public static readonly Color PlainLabel = new(0.42f, 0.4f, 0.48f);

    public int outfitType;
    public string iconName = string.Empty;
    public Image? image;
    public Text? label;

    public void SetSelected(bool selected)
    {
        if (image is not null) image.Sprite = Resources.Load<Sprite>(SpriteFolder + iconName + (selected ? "2" : string.Empty));
        if (label is not null) label.Color = selected ? SelectedLabel : PlainLabel;
        if (!selected) return;
        var pages = PageManager.Instance;
        // Must precede UpdateOutfitList, which reads the category from here.
        pages.selectPageID = outfitType;
        pages.HideFrame();
        pages.UpdateOutfitList();
        // A suit is worn as separate pieces, so its tab needs AutoSelectIcon to recognise the
        // combination.
        if (outfitType != (int)OutfitType.Suit) pages.FocusOutfit(outfitType);
        else if (ChangeOutfitController.Current?.equipmentMgr?.saveData is { } worn) pages.AutoSelectIcon(worn);
        ChangeOutfitController.Current?.Focus((OutfitType)outfitType);
    }

    public void OnClicked()
    {
        var pages = PageManager.Instance;
        // A tap on the open tab would otherwise rebuild the same list.
        if (outfitType == pages.selectPageID) return;
        pages.HideFrame();
        pages.ResetPageStatus();
        if (Transform is RectTransform rect) pages.MoveTo(rect);
        SetSelected(true);
    }
}
