using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.HomePage;

/// <summary>A suggestion chip: its button hands the chip's text to the suggestions panel.</summary>
[TemplateComponent]
public sealed class StatusChip : Behaviour
{
    public RandomState? panel;
    public EmojiText? label;

    public void OnClick() => panel?.OnBtnClicked(label?.Value ?? string.Empty);
}
