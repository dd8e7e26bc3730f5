using System.Collections;
using System.Numerics;
using Common.Util;
using Kiva.Engine;
using Kiva.Engine.UI;
using Text = Kiva.Engine.UI.Text;
using Kiva.Engine.UI.Templates;

namespace KeshULib;

/// <summary>
/// Short texts that fade after a second. Each toast is a copy of a template, sized to its text, placed at
/// the template's place; toasts do not queue, so two at once lie on top of each other.
/// </summary>
[TemplateComponent]
public sealed class ToastTips : Behaviour
{
    public const string TextName = "ToastText";
    public const float ShowSeconds = 1f;
    public const float FadeSeconds = 0.2f;
    public const float FadedAlpha = 0.4f;
    public const float LandscapeScale = 0.4f;

    /// <summary>The portrait toast: an inactive object with a rectangle, a canvas group and a child "ToastText".</summary>
    public RectTransform? templateTrans;

    /// <summary>The landscape toast, shown at <see cref="LandscapeScale"/>.</summary>
    public RectTransform? templateTransOrientation;

    public RectTransform? CreateToast(string text, Action? onComplete) => Create(templateTrans, text, onComplete, 1f);

    public RectTransform? CreateToastOrientation(string text, Action? onComplete) => Create(templateTransOrientation, text, onComplete, LandscapeScale);

    private RectTransform? Create(RectTransform? template, string text, Action? onComplete, float scale)
    {
        if (!template.Alive()) return null;
        var copy = Instantiate(template!, template!.Parent);
        copy.GameObject.SetActive(true);
        copy.LocalScale = Vector3.One;
        copy.LocalPosition = Vector3.Zero;
        if (copy.Find(TextName)?.GameObject.GetComponent<Text>() is { } label)
        {
            label.Value = text;
            copy.SetSizeWithCurrentAnchors(0, TextUtil.CaclTextWidth(label));
        }
        if (scale != 1f) copy.LocalScale = new Vector3(scale, scale, 1f);
        StartRoutine(FadeOut(copy, onComplete));
        return copy;
    }

    private static IEnumerator FadeOut(RectTransform toast, Action? onComplete)
    {
        yield return new WaitForSeconds(ShowSeconds);
        if (!toast.Alive()) yield break;
        var group = toast.GameObject.GetOrAddComponent<CanvasGroup>();
        TweenUtil.Group(group, FadedAlpha, FadeSeconds, () =>
        {
            onComplete?.Invoke();
            Destroy(toast.GameObject);
        });
    }
}
