using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.HomePage;

/// <summary>
/// A part of an avatar's info UI: placed at its avatar plus <see cref="offsetPos"/> (every frame until the pull-down
/// guide is no longer needed, since the guide moves the whole square; once per build after that), and the door
/// through which the template's controls reach the controller.
/// </summary>
[TemplateComponent]
public sealed class AdjustUICom : Behaviour
{
    public Vector3 offsetPos;
    public GameObject? roleTarget;
    public bool isFirst = true;

    protected override void LateUpdate()
    {
        if (roleTarget is null || !(isFirst || !HomePageController.Instance.IsShowRefreshGuide)) return;
        Transform.Position = roleTarget.Transform.Position + offsetPos;
        isFirst = false;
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
