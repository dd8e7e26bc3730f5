using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Battle.Fight;

/// <summary>The word on the outcome picture's ribbon, following the picture the battle shows: a win, a loss or a draw.</summary>
[TemplateComponent]
public sealed class OutcomeCaption : Behaviour
{
    public Image? picture;
    public Text? caption;
    public Sprite? winSprite;
    public Sprite? failSprite;
    public Sprite? drawSprite;
    public string winText = "胜利";
    public string failText = "失败";
    public string drawText = "平局";

    protected override void LateUpdate()
    {
        if (picture?.Sprite is not { } shown || caption is null) return;
        caption.Value = Same(shown, winSprite) ? winText : Same(shown, drawSprite) ? drawText : Same(shown, failSprite) ? failText : string.Empty;
    }

    // Two loads of one picture may be two sprites: they are the same picture when they share its texture.
    private static bool Same(Sprite shown, Sprite? other) => other is not null && (shown == other || shown.Texture == other.Texture);
}
