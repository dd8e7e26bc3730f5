using _Scripts.Logic.UI;
using Logic.UI.Register.View;

namespace Logic.UI.Register.Controller;

/// <summary>The birthday step: the chosen date from the answers; its page names the step for now.</summary>
public sealed class RegisterSettingBirthdayViewController : RegisterStepController<RegisterSettingBirthdayViewController, RegisterSettingBirthdayView>
{
    public const string PageIdBirthday = "PageId-737BG2GG";

    public int Year { get; private set; } = -1;
    public int Month { get; private set; } = -1;
    public int Day { get; private set; } = -1;

    protected override string PrefabPath => RegisterSettingBirthdayView.PREFAB_PATH;

    protected override string PageId => PageIdBirthday;

    public bool LoadData()
    {
        var saved = RegisterProfilesController.Instance.UserData.Birthday;
        (Year, Month, Day) = (saved.year, saved.month, saved.day);
        return IsComplete();
    }

    public bool IsComplete() => Year > 0 && Month > 0 && Day > 0;

    protected override void Bind(RegisterSettingBirthdayView opened)
    {
        opened.onBackButtonHandler = OnBackButtonHandler;
        opened.onNextButtonHandler = OnNextButtonHandler;
    }

    protected override void Init(RegisterSettingBirthdayView opened) => opened.InitView(RegisterSettingBirthdayView.Step);

    public override void OnBackButtonHandler()
    {
        if (!BeginLeaving()) return;
        SwitchTo(ViewId.RegisterSex);
    }

    public override void OnNextButtonHandler()
    {
        if (!BeginLeaving()) return;
        SwitchTo(ViewId.RegisterTags);
    }
}
