/*
 * Holds one tag's name and selected state and shows both. OnSelected toggles the chip first and
 * then hands it to the page, whose controller may undo the choice. The setters repaint the parts
 * that the template has and call no handler, so the page can fill or correct a chip without
 * starting another round.
 */
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.Morvi;

/// <summary>One selectable tag chip of the match page.</summary>
[TemplateComponent]
public sealed class MorviPageItemView : Behaviour
{
    public string localTagId = string.Empty;
    public Image? tagIconBg;
    public Image? tagIcon;
    public Text? tagText;
    private string _tagName = string.Empty;
    private bool _selected;

    public Action<MorviPageItemView>? onSelectedTagHandler;

    public string LocalTagId => localTagId;

    public string TagName
    {
        get => _tagName;
        set
        {
            // The name is kept as given and only the shown text is trimmed: " 一起听歌" appears
            // without its leading space, while TagName still returns it.
            _tagName = value;
            if (tagText is not null) tagText.Value = value.Trim();
        }
    }

    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            if (tagIcon is not null) tagIcon.GameObject.SetActive(value);
            if (tagIconBg is not null) tagIconBg.Color = value ? SelectedColor : IdleColor;
            if (tagText is not null) tagText.Color = value ? Color.White : IdleText;
        }
    }

    // The page's accent, deep enough for white text on it.
    private static readonly Color SelectedColor = new(0.82f, 0.18f, 0.43f, 1f);
    private static readonly Color IdleColor = new(1f, 1f, 1f, 0.92f);
    private static readonly Color IdleText = new(0.42f, 0.27f, 0.42f, 1f);

    public void OnSelected()
    {
        Selected = !_selected;
        onSelectedTagHandler?.Invoke(this);
    }

    public void UnSelectTag() => Selected = false;
}
