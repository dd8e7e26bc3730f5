/*
 * Fills the suggestion chips with randomly picked statuses and hands a clicked one to
 * HomePageController, which puts it into the own field. Each UpdateUI call draws a new selection,
 * measures every text in its label and hides the chips that would overrun their row.
 */
using _Scripts.Logic.Config;
using Common.Util;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.HomePage;

/// <summary>
/// The status suggestions under the own bubble while it is edited: up to six chips in two rows of three, each
/// row at most 750 units wide; a suggestion that does not fit moves on to the next slot.
/// </summary>
[TemplateComponent]
public sealed class RandomState : Behaviour
{
    public const int Chips = 6;
    public const int RowLength = 3;
    public const float RowWidth = 750;
    public const int ChipPadding = 60;

    public GameObject? randomTips;
    public Transform? fieldPlaceHoldeTrans;
    public EmojiText[] stateTexts = [];
    public HorizontalLayoutGroup? layoutGroup;
    /// <summary>
    /// The text that did not fit its slot and waits for the next one; empty when nothing waits.
    /// </summary>
    private string _preNotShowText = string.Empty;

    public void UpdateUI()
    {
        _preNotShowText = string.Empty;
        var suggestions = GlobalConstantConfig.GetRandomState();
        var n = Math.Min(Math.Min(Chips, suggestions.Count), stateTexts.Length);
        var order = n > 0 ? RandomUtil.GenerateUniqueRandom(0, suggestions.Count - 1, n) : [];
        var spacing = layoutGroup?.Spacing ?? 0;
        var left = layoutGroup?.Padding.Left ?? 0;
        // What a row uses up before any chip: two gaps between three chips plus the left padding
        // counted for both sides. Spacing 20 and padding 15 give 70, leaving 680 for chips.
        var start = 2 * spacing + 2 * left;
        var sum = start;
        var i = 0;
        for (var j = 0; j < n; j++)
        {
            var text = i < order.Length ? suggestions[order[i]] : string.Empty;
            if (_preNotShowText.Length > 0)
            {
                text = _preNotShowText;
                _preNotShowText = string.Empty;
            }
            var label = stateTexts[j];
            var chip = label.Transform.Parent?.GameObject;
            label.Value = text;
            var width = Common.Utils.TextUtil.CaclTextWidth(label, ChipPadding);
            if (chip?.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = rect.SizeDelta with { X = width };
            // The second row starts its own sum. With a start of 70 and widths 300 and 400, the
            // second chip reaches 770 and is hidden; its text fails again in slot three, as the
            // sum keeps growing, then fits in slot four at 470.
            if (j == RowLength) sum = start;
            sum += width;
            if (sum > RowWidth)
            {
                _preNotShowText = text;
                chip?.SetActive(false);
            }
            else
            {
                chip?.SetActive(true);
                // Advances only for a shown chip, so a text that was held back does not use up the
                // next suggestion.
                i++;
            }
        }
        ShowRandomTips(true);
    }

    public void ShowRandomTips(bool show) => randomTips?.SetActive(show);

    public float GetFieldPlaceHoldeTransPosY() => fieldPlaceHoldeTrans?.Position.Y ?? 0;

    public void OnBtnClicked(string text)
    {
        Debugger.Log("======>text:" + Logic.Applications.PlayerPrefsMgr.MaskDebugWord(text));
        HomePageController.Instance.UpdateRoleState(text);
    }
}
