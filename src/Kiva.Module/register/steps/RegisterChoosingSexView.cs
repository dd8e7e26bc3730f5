using Kiva.Engine;
using Kiva.Engine.UI;
using static Logic.UI.Register.Controller.RegisterProfilesController;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.Register.View;

/// <summary>
/// The sex step's page: two toggles in a group. The first tap forbids an empty choice; a toggle that goes on
/// pulses and fades its idle layer out while the step waits to move on.
/// </summary>
[TemplateComponent]
public sealed class RegisterChoosingSexView : RegisterBaseView
{
    public new const int Step = 2;
    public const string PREFAB_PATH = "Prefabs/Register/register_choosing_sex_view";

    public Animator? animator;
    public Button? nextButton;
    public ToggleGroup? sexToggleGroup;
    public Toggle? maleToggle;
    public Toggle? femaleToggle;
    public Action<SexEnum>? onSexToggleHandler;

    protected override void Start()
    {
        base.Start();
        BindNextButton(nextButton);
    }

    protected override void OnDestroy()
    {
        onSexToggleHandler = null;
        onNextButtonHandler = null;
        ReleaseTemplatePath(PREFAB_PATH);
    }

    public void InitView(SexEnum sex)
    {
        base.InitView(Step);
        if (maleToggle is null || femaleToggle is null || sexToggleGroup is null) return;
        SexToggles.Show(sexToggleGroup, maleToggle, femaleToggle, sex, OnSexToggleCheckedHandler);
        FadeCanvasGroup(IdleLayer(maleToggle), 1, 0, 0);
        FadeCanvasGroup(IdleLayer(femaleToggle), 1, 0, 0);
        HideNextButton();
    }

    /// <summary>Next's interactable state; whether it is shown does not change.</summary>
    public void ShowOrHideNextButton(bool interactable)
    {
        if (nextButton.Alive()) nextButton!.Interactable = interactable;
    }

    public void HideNextButton()
    {
        if (nextButton.Alive()) nextButton!.GameObject.SetActive(false);
    }

    public void OnSexToggleCheckedHandler(Toggle toggle)
    {
        if (sexToggleGroup is { AllowSwitchOff: true })
        {
            sexToggleGroup.AllowSwitchOff = false;
            toggle.IsOn = !toggle.IsOn;
        }
        Log.Info("OnSexToggleCheckedHandler: " + (toggle.IsOn ? "True" : "False"));
        if (toggle.IsOn)
        {
            Tween.KillAll(toggle.Transform);
            Tween.Sequence()
                .Append(toggle.Transform.TweenScale(1.04f, 0.5f))
                .Append(toggle.Transform.TweenScale(1f, 0.5f))
                .SetTarget(toggle.Transform);
            if (IdleLayer(toggle) is { } idle)
            {
                Tween.KillAll(idle);
                idle.TweenFade(0, 1f);
            }
        }
        onSexToggleHandler?.Invoke(maleToggle is { IsOn: true } ? SexEnum.Male : SexEnum.Female);
    }

    /// <summary>The toggle's canvas group: the layer that shows it unchosen.</summary>
    private static CanvasGroup? IdleLayer(Toggle toggle) => toggle.GetComponentInChildren<CanvasGroup>(true);
}
