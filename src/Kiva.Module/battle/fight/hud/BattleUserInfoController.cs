using System.Globalization;
using System.Numerics;
using Google.Protobuf;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using Message;

namespace Battle.Fight;

/// <summary>
/// One fighter's panel: nickname, picture, hit-point bar with its "hp/400" text and three life hearts. It shows
/// what the server's battle data says and computes nothing of the battle.
/// </summary>
[TemplateComponent]
public sealed class BattleUserInfoController : Behaviour
{
    public Text? _nickNameText;
    public Image? _avatarImage;
    public Sprite? _hpActiveSprite;
    public Sprite? _hpUnActiveSprite;
    public List<Image> _hpList = [];
    public Image? _hbBgImage;
    public Image? _hbImage;
    public Text? _hbText;

    public long uid;
    public int currentLive;
    public int _totalHB = 400;

    public void SetPlayerInfo(PlayerBattleData info)
    {
        Debugger.Log("设置" + JsonFormatter.Default.Format(info));
        uid = info.Uid;
        if (_nickNameText is not null) _nickNameText.Value = info.Nickname;
        if (_avatarImage is not null) _avatarImage.Enabled = false;
        SetAvatarImage(info.Avatar);
        SetBlood(info.Hp);
        SetHeart(info.Lives);
    }

    /// <summary>
    /// The bar is as wide as its share of the full hit points, held within its background (a value beyond the
    /// range still shows in the text).
    /// </summary>
    public void SetBlood(int hb)
    {
        if (_hbImage is not null && _hbBgImage is not null)
        {
            var full = _hbBgImage.RectTransform.Rect.Size;
            var share = _totalHB > 0 ? Math.Clamp(hb / (float)_totalHB, 0f, 1f) : 0f;
            _hbImage.RectTransform.SizeDelta = new Vector2(full.X * share, full.Y);
        }
        if (_hbText is not null) _hbText.Value = hb.ToString(CultureInfo.InvariantCulture) + "/" + _totalHB.ToString(CultureInfo.InvariantCulture);
    }

    public void SetHeart(int hp)
    {
        currentLive = hp;
        for (var i = 0; i < _hpList.Count; i++)
            if (_hpList[i] is { } heart) heart.Sprite = i < hp ? _hpActiveSprite : _hpUnActiveSprite;
    }

    private void SetAvatarImage(string imageUrl)
    {
        if (_avatarImage is not { } image) return;
        StartRoutine(PictureDownload.Load(imageUrl, sprite =>
        {
            if (!image.Alive()) return;
            image.Sprite = sprite;
            image.PreserveAspect = true;
            image.Enabled = true;
        }));
    }
}
