/*
 * Fills one grid cell from its action row, loads the icon asynchronously, and passes a tap on to
 * AnimationViewController. AnimData has to be set before Start runs, because InitItem reads the
 * name and icon address from it.
 */
using _Scripts.Logic.Config;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using Logic.Assets;

namespace Logic.UI.HomePage.Actions;

/// <summary>One action of the picker's grid: its icon by address and its name.</summary>
[TemplateComponent]
public sealed class AnimationItemView : Behaviour
{
    public const string FailedIcon = "Sprites/icon_failed";

    public Image? animIconBg;
    public Image? animIcon;
    public Text? animNameText;
    public AnimationData? AnimData;
    /// <summary>
    /// Set only when the real icon arrives; the failure icon leaves it false, so the next tap tries
    /// the load again.
    /// </summary>
    public bool isloadSprite;

    protected override void Start() => InitItem();

    public void InitItem()
    {
        if (animNameText is not null) animNameText.Value = AnimData?.name ?? string.Empty;
        LoadSprite();
    }

    public void LoadSprite()
    {
        AssetManager.Instance?.LoadAssetAsync<Sprite>(AnimData?.iconV2, sprite =>
        {
            // The cell may have been destroyed by a tab change while the icon was loading.
            if (!IsAlive || animIcon is null) return;
            if (sprite is null)
            {
                animIcon.Sprite = Resources.Load<Sprite>(FailedIcon);
                return;
            }
            animIcon.Sprite = sprite;
            isloadSprite = true;
        });
    }

    public void OnSelected()
    {
        if (!isloadSprite) LoadSprite();
        AnimationViewController.Instance.OnSelectedAnimItemHandler(this);
    }

    public void EnableIconBg(bool enable)
    {
        if (animIconBg is not null) animIconBg.Enabled = enable;
    }
}
