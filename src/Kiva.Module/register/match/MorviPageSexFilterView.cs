/*
 * Holds the chosen sex filter and shows it as a picture and a word; a click moves to the next
 * choice, shows it and then reports it. UpdateIcon reports nothing, so the page can show the
 * stored choice without saving it again.
 */
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.Morvi;

/// <summary>The sex filter: one button that goes female, male, either in turn, with a picture and a word for each.</summary>
[TemplateComponent]
public sealed class MorviPageSexFilterView : Behaviour
{
    public SexEnum sex = SexEnum.UnSpecified;
    public Image? sexIcon;
    public Sprite?[] sexSprites = [];
    public Text? sexText;

    public Action<SexEnum>? onSelectedSexHandler;

    public SexEnum Sex => sex;

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(SexButtonOnClick);

    public void UpdateIcon(SexEnum value)
    {
        sex = value;
        // The sprites do not follow the enum's numbers: female (0) takes sprite 2, male (1) sprite
        // 1, anything else sprite 0.
        var index = value switch { SexEnum.Female => 2, SexEnum.Male => 1, _ => 0 };
        if (sexIcon is not null && index < sexSprites.Length) sexIcon.Sprite = sexSprites[index];
        if (sexText is not null) sexText.Value = value switch { SexEnum.Female => "只看女生", SexEnum.Male => "只看男生", _ => "男女不限" };
    }

    public void SexButtonOnClick()
    {
        var next = sex switch { SexEnum.Female => SexEnum.Male, SexEnum.Male => SexEnum.UnSpecified, _ => SexEnum.Female };
        UpdateIcon(next);
        onSelectedSexHandler?.Invoke(next);
    }
}
