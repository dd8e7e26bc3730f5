using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.HomePage;

/// <summary>
/// A part of an avatar's info UI: placed at its avatar plus <see cref="offsetPos"/> (every frame until the pull-down
/// guide is no longer needed, since the guide moves the whole square; once per build after that), drawn in from
/// the sides so that what it shows stays a margin inside the screen, and the door through which the template's
/// controls reach the controller.
/// </summary>
[TemplateComponent]
public sealed class AdjustUICom : Behaviour
{
    public Vector3 offsetPos;
    public GameObject? roleTarget;
    public bool isFirst = true;
    private Image[]? images;

    /// <summary>The side margin kept free, as a share of the screen's width (32 of the 750 design units).</summary>
    public const float ScreenMargin = 32f / 750f;

    protected override void LateUpdate()
    {
        if (roleTarget is null) return;
        if (isFirst || !HomePageController.Instance.IsShowRefreshGuide)
        {
            Transform.Position = roleTarget.Transform.Position + offsetPos;
            isFirst = false;
        }
        // Checked every frame: a label's plate takes its width from its text only once the layout has run.
        KeepInsideScreen();
    }

    private void KeepInsideScreen()
    {
        if (Camera.Main is not { } cam) return;
        var (left, right) = VisibleSpan(cam);
        if (left > right) return;
        var shift = left < ScreenMargin ? ScreenMargin - left : right > 1 - ScreenMargin ? 1 - ScreenMargin - right : 0;
        if (shift == 0 || right - left > 1 - 2 * ScreenMargin) return;
        var position = Transform.Position;
        var perUnit = cam.WorldToViewportPoint(position + cam.Transform.Right).X - cam.WorldToViewportPoint(position).X;
        if (MathF.Abs(perUnit) > 1e-6f) Transform.Position = position + cam.Transform.Right * (shift / perUnit);
    }

    /// <summary>The viewport x range of the part's shown pictures (its plates, bubbles and buttons).</summary>
    private (float Left, float Right) VisibleSpan(Camera cam)
    {
        float left = float.MaxValue, right = float.MinValue;
        images ??= GetComponentsInChildren<Image>(includeInactive: true);
        foreach (var image in images)
        {
            if (!image.IsActiveAndEnabled || image.Color.A <= 0.02f || image.Transform is not RectTransform rt) continue;
            foreach (var corner in rt.GetWorldCorners())
            {
                var x = cam.WorldToViewportPoint(corner).X;
                left = MathF.Min(left, x);
                right = MathF.Max(right, x);
            }
        }
        return (left, right);
    }

    public void OnClickStatusBtn()
    {
        if (roleTarget is not null) HomePageController.Instance.OnClickStatusBtn(this);
    }

    public void OnClickEditBtn() => OnClickStatusBtn();

    public void OnValueChanged(string _)
    {
        if (Field is { } field) HomePageController.Instance.OnValueChanged(this, field);
    }

    public void OnEditEnded(string _)
    {
        if (Field is { } field) HomePageController.Instance.OnEditEnded(this, field);
    }

    public void OnClickInputFieldMaskBtn() => HomePageController.Instance.OnClickInputFieldMaskBtn(this);

    public void OnClickClearFieldBtn() => HomePageController.Instance.OnClickClearFieldBtn(this);

    public void OnClickSendFieldBtn() => HomePageController.Instance.OnClickSendFieldBtn(this);

    private InputField? Field => GetComponentInChildren<InputField>(includeInactive: true);

}
