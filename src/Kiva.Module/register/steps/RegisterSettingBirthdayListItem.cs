using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.Register.View;

/// <summary>One row of a birthday wheel: a number and its unit ("年", "月", "日"), empty for the blank rows at the ends.</summary>
[TemplateComponent]
public sealed class RegisterSettingBirthdayListItem : Behaviour
{
    public const string TemplateName = "register_setting_birthday_list_item";

    public GameObject? contentRootObj;
    public Text? numberText;
    public Text? unitText;

    public int ItemIndex { get; private set; } = -1;

    public void Init()
    {
    }

    public void SetItemData(int index, string number, string unit)
    {
        ItemIndex = index;
        if (numberText is not null) numberText.Value = number;
        if (unitText is not null) unitText.Value = unit;
    }

    public void UpdateTextFontSize(int size)
    {
        if (numberText is not null) numberText.FontSize = size;
        if (unitText is not null) unitText.FontSize = size;
    }
}

/// <summary>The value of a wheel row: a number, or -1 / 100000 for the blank rows before and after the values.</summary>
public readonly record struct ItemData(int Num, string Unit);
