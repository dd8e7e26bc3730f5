/*
 * Offers the choice between registering and logging in, and hands each click to a handler bound by
 * the controller. The handlers are looked up at click time, so they may be bound after Start.
 */
using _Scripts.Logic.UI;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.Register.View;

/// <summary>The start step's page: a register button and a login button; no back button.</summary>
[TemplateComponent]
public sealed class RegisterStartView : RegisterBaseView
{
    public new const int Step = 1;
    public const string PREFAB_PATH = "Prefabs/Register/register_start_view";

    public SkeletonGraphic? mascotGraphic;
    public Button? goLoginInButton;
    public Button? goRegisterButton;
    public Action? onGoLoginHandler;

    protected override void Start()
    {
        base.Start();
        // Only the button goes: the controller still binds a back handler, which quits the
        // application.
        HideBackButton();
        SkeletonGraphics.SetUp(mascotGraphic, SkeletonGraphics.MascotPath);
        goLoginInButton?.OnClick.AddListener(() =>
        {
            Log.Info("OnGoLoginBtnClickHandler");
            onGoLoginHandler?.Invoke();
        });
        goRegisterButton?.OnClick.AddListener(() =>
        {
            Log.Info("OnGoRegisterBtnClickHandler");
            // Registering uses the shared next handler, which the controller binds to its switch
            // to the sex step.
            onNextButtonHandler?.Invoke();
        });
    }

    protected override void OnDestroy()
    {
        onNextButtonHandler = null;
        onGoLoginHandler = null;
        ReleaseTemplatePath(PREFAB_PATH);
    }
}
