using _Scripts.Logic;
using _Scripts.Logic.UI;
using Kiva.Engine;
using Logic.Applications;
using Logic.UI.Register.View;

namespace Logic.UI.Register.Controller;

/// <summary>The first step: register (on to the sex step) or log in with the host's own page. Its back quits the application.</summary>
public sealed class RegisterStartViewController : RegisterStepController<RegisterStartViewController, RegisterStartView>
{
    public const string PageIdStart = "PageId-A226C5AE";
    public const string RegisterClick = "ElementId-ABHABEB6";
    public const string LoginClick = "ElementId-F742439D";

    protected override string PrefabPath => RegisterStartView.PREFAB_PATH;

    protected override string PageId => PageIdStart;

    protected override void Bind(RegisterStartView opened)
    {
        opened.onNextButtonHandler = OnGoRegisterHandler;
        opened.onGoLoginHandler = OnGoLoginHandler;
        opened.onBackButtonHandler = OnBackButtonHandler;
    }

    protected override void Init(RegisterStartView opened) => opened.InitView(RegisterStartView.Step);

    public void OnGoRegisterHandler()
    {
        if (!BeginLeaving()) return;
        SwitchTo(ViewId.RegisterSex);
        SendClick(RegisterClick, PageIdStart);
    }

    /// <summary>The host opens its login page; the module stays on this step.</summary>
    public void OnGoLoginHandler()
    {
        Log.Info("跳转原生登录界面。");
        CPManager.Instance.GoAppLogin(null);
        SendClick(LoginClick, PageIdStart);
    }

    /// <summary>The only place where the module ends the application.</summary>
    public override void OnBackButtonHandler()
    {
        if (!View.Alive() || view!.IsLeavingPage) return;
        UIManager.Instance?.OnQuit();
    }

    public override void OnNextButtonHandler() => OnGoRegisterHandler();
}
