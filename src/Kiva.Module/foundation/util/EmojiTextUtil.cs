using Kiva.Engine.UI;

namespace Common.Utils;

/// <summary>Width of an emoji-capable text component, for sizing bubbles around it.</summary>
public static class TextUtil
{
    private const int MinimumWidth = 40;

    /// <summary>The laid-out width plus <paramref name="padding"/>, at least 40; a text without words counts as no width.</summary>
    public static int CaclTextWidth(EmojiText textCom, int padding)
    {
        var info = textCom.GetTextInfo(textCom.Value);
        var width = info.WordCount > 0 ? textCom.PreferredWidth : 0f;
        return Math.Max(MinimumWidth, (int)(width + padding));
    }
}
