/*
 * Puts the foundation utilities on show in one scene, whose objects come from the template. Build
 * works on those objects and on the static status bar settings, while the nested component waits
 * for Start to write its lines in one go. The two halves share only the static status bar state,
 * which the text reads back.
 */
using System.Numerics;
using System.Text;
using Common.Localization;
using Common.Tools;
using Common.Util;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Kiva.Galleries;

/// <summary>The foundation library at work (the scene template "Scenes/Galleries/FoundationGallery"): the status bar shown through the Android stand-in, the frame-rate counter, a looping tween and the text utilities.</summary>
public sealed class FoundationGalleryScene : IGalleryScene
{
    public string Name => "FoundationGallery";

    public string TemplatePath => "Scenes/Galleries/FoundationGallery";

    public void Build(Scene scene)
    {
        // The template must hold an object at this path, since a missing one fails here. Yoyo
        // looping runs the scale up to 1.4 and back.
        TweenUtil.Scales(GameObject.Find("Canvas/Pulse")!.Transform, new Vector3(1.4f, 1.4f, 1f), 0.8f, null, true, LoopType.Yoyo);
        AndroidUIBarUtil.statusBarColor = 0xFF7A4FD6;
        AndroidUIBarUtil.statusBarState = AndroidUIBarUtil.States.TranslucentOverContent;
    }

    /// <summary>Fills the text once the localization controller has chosen the language.</summary>
    [TemplateComponent]
    private sealed class GalleryLines : Behaviour
    {
        protected override void Start()
        {
            var name = "用户名字特别长的小可爱😀✨";
            // The first value tells whether text was dropped, and decides below if an ellipsis
            // follows.
            var (cut, kept) = StringUtil.SubStringText(name, 16);
            // Some inputs have known answers: 3661 s is 1 h 1 min 1 s, and the standard CRC-32 of
            // 123456789 is CBF43926.
            var lines = new StringBuilder()
                .AppendLine("基础库 Foundation")
                .AppendLine($"状态栏: {(AndroidUIBarUtil.statusBarState)}")
                .AppendLine($"4月20日: {ZodiacUtil.GetZodiacSignCnName(4, 20)}")
                .AppendLine($"显示长度 {StringUtil.GetQuvoLogicLength(name)}, 截到16: {kept}{(cut ? "…" : "")}")
                .AppendLine($"3661 秒 = {StringUtil.ConvertSec2HMS(3661)}")
                .AppendLine($"CRC-32 \"123456789\" = {CRCUtil.GetCRCValue(Encoding.ASCII.GetBytes("123456789")):X8}")
                .AppendLine($"MD5 \"\" = {EncryptUtil.String2MD5("")[..12]}…")
                .AppendLine($"语言 {Localization.language}: {Localization.Get("ui.download_view.check_network")}")
                .AppendLine($"\"1.5\".ToFloat() = {"1.5".ToFloat()}");
            GetComponent<EmojiText>()!.Value = lines.ToString();
        }
    }
}
