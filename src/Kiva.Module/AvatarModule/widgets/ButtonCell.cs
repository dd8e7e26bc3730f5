using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace AvatarModule.Scripts.UI;

/// <summary>One button of an action sheet: an ordinary action in black, or the grey close button.</summary>
[TemplateComponent]
public sealed class ButtonCell : Behaviour
{
    public static readonly Color GrayText = new(0.6f, 0.6f, 0.6f, 1f);
    public static readonly Color NormalText = new(0f, 0f, 0f, 1f);

    public Image? grayBg;
    public Text? text;

    public void setGrayBg(bool gray)
    {
        grayBg?.GameObject.SetActive(gray);
        if (text is not null) text.Color = gray ? GrayText : NormalText;
    }
}
