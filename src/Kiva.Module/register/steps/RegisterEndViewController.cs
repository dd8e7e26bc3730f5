using _Scripts.Logic.UI;
using Logic.UI.Register.View;

namespace Logic.UI.Register.Controller;

/// <summary>The end card: for now a page that names the step, with its registration number and time loaded from the answers.</summary>
public sealed class RegisterEndViewController : RegisterStepController<RegisterEndViewController, RegisterEndView>
{
    public const string PageIdEnd = "PageId-7AE67634";

    public long RegisterTimeStamp { get; private set; }

    public long RegisterNo { get; private set; }

    protected override string PrefabPath => RegisterEndView.PREFAB_PATH;

    protected override string PageId => PageIdEnd;

    public void LoadData()
    {
        var end = RegisterProfilesController.Instance.GetRegisterEndData();
        RegisterTimeStamp = end.registerTimeStamp;
        RegisterNo = end.registerNo;
    }

    protected override void Bind(RegisterEndView opened) => opened.onBackButtonHandler = OnBackButtonHandler;

    protected override void Init(RegisterEndView opened) => opened.InitView(RegisterEndView.Step);

    public override void OnBackButtonHandler()
    {
        if (!BeginLeaving()) return;
        SwitchTo(ViewId.RegisterNickname);
    }

    /// <summary>The end card hands over to the host; there is no step after it.</summary>
    public override void OnNextButtonHandler()
    {
    }
}
